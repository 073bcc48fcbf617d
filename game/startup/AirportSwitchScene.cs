using Engine.Scenes;

namespace Orvia.Startup;

/// <summary>The scene every airport change passes through: it holds only the airport switcher, which loads the game scene when done.</summary>
public static class AirportSwitchScene
{
    public const string Name = WorldService.AIRPORT_SWITCH_SCENE;

    /// <summary>Registers the switch scene; when the switch is done it loads <paramref name="sceneToLoad"/>.</summary>
    public static void Register(SceneRegistry scenes, string sceneToLoad) =>
        scenes.Register(Name, () =>
        {
            var holder = new SceneObject("Airport Switcher");
            holder.SetActive(false);
            holder.AddComponent<AirportSwitcher>().sceneToLoad = sceneToLoad;
            holder.SetActive(true);
        });
}
