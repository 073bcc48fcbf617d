using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Creates the main scene's three screens when the scene starts: the map underneath, the main screen,
/// then the bottom bar. A screen whose template this build does not have yet is skipped with a note.
/// </summary>
public class MainScreenSpawner : BaseBehaviour
{
    public static readonly string[] ScreenIDs = [UIConstants.screen_map, UIConstants.screen_main, UIConstants.screen_bottombar];

    protected override void OnStart()
    {
        if (Vantor.UISystem.instance is not { } ui) return;
        foreach (var id in ScreenIDs)
        {
            if (Engine.Hosting.EngineRuntime.Current?.Templates.Contains(UITemplatePath.Of(id)) != true)
            {
                Engine.Diagnostics.Log.Info($"[MainScreenSpawner] No template for {id} yet; the screen is not shown");
                continue;
            }
            ui.Spawn(id);
        }
    }

    /// <summary>The main scene: the screens' spawner and the game clock that runs the airport once the main screen has loaded.</summary>
    public static void BuildScene()
    {
        new SceneObject("Main Screen Spawner").AddComponent<MainScreenSpawner>();
        var clock = new SceneObject("Game Clock");
        clock.SetActive(false);
        clock.AddComponent<GameplayClock>();
        clock.AddComponent<AirportGameClockUpdater>();
        clock.AddComponent<AdGameClock>();
        clock.AddComponent<Orvia.Economy.OrviaGachaponWheelClock>();
        clock.AddComponent<Orvia.Economy.RotationalCardClock>();
        clock.SetActive(true);
    }
}
