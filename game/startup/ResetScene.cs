using Engine.Scenes;
using Vantor;

namespace Orvia.Startup;

/// <summary>
/// The scene the game loads to restart in place: it holds only the framework's resetter, which tears
/// the framework down and then loads the start scene again.
/// </summary>
public static class ResetScene
{
    public const string Name = "Reset";

    /// <summary>Registers the reset scene; after the reset it loads <paramref name="sceneToLoad"/>.</summary>
    public static void Register(SceneRegistry scenes, string sceneToLoad, float delay = 1f) =>
        scenes.Register(Name, () =>
        {
            var holder = new SceneObject("Vantor Resetter");
            holder.SetActive(false);
            var resetter = holder.AddComponent<VantorResetter>();
            resetter.sceneToLoad = sceneToLoad;
            resetter.delay = delay;
            holder.SetActive(true);
        });
}
