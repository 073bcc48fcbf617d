using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Backend;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Account;

/// <summary>
/// The game started as the app starts it, then its save-conflict resolver asked to compare a game on
/// this device with a bigger one in the cloud: the popup shows both side by side, and its cloud
/// button closes it.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class CloudConflictPopupWindowTests
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int PromptFrame = 100;
    private const int OpenFrame = 150;
    private const int PressFrame = 152;
    private const int ClosedFrame = 200;

    private static PersistentData Save(int rank, double cash, double diamonds, double stars, string avatar, DateTime lastSave)
    {
        var state = new GameState { avatarSpriteName = avatar };
        state.airports[GameState.DefaultAirportID] = new AirportController { id = GameState.DefaultAirportID, rank = rank };
        state.wallet["cash@1_regional"] = cash;
        state.wallet["diamonds"] = diamonds;
        state.wallet["upgrade@1_regional"] = stars;
        var save = new PersistentData { lastSaveTimestamp = lastSave };
        save.SaveObject(GameStateService.GAME_STATE_SAVE_KEY, Newtonsoft.Json.Linq.JToken.Parse(JsonSerializer.SerializeObject(state)));
        return save;
    }

    [SkippableFact]
    public void The_conflict_popup_compares_both_games_and_the_cloud_button_closes_it()
    {
        using var window = WindowSession.Open("cloud-conflict");
        var runtime = window.StartGame();

        var local = Save(7, 12_500, 480, 36, "avatar_002", new DateTime(2026, 12, 26, 21, 40, 0));
        var cloud = Save(12, 1_240_000, 35, 210, "avatar_005", new DateTime(2026, 12, 19, 8, 5, 0));
        CloudConflictPopup? popup = null;
        var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            if (frame == PromptFrame)
            {
                Assert.True(UISystem.exists && UISystem.instance!.systemStatus == SystemStatus.ready, "The UI system was not ready in time");
                EngineObject.FindFirstObjectOfType<CloudConflictResolver>()!.PromptUserToPickSave(local, cloud);
            }
            if (frame == OpenFrame) popup = EngineObject.FindFirstObjectOfType<CloudConflictPopup>();
            if (frame == PressFrame) popup?.SceneObject.FindChild("Card/KeepCloud")?.GetComponent<Button>()?.Press();
        });
        var shots = new Dictionary<int, string>
        {
            [OpenFrame] = "cloud-conflict-0-open.png",
            [ClosedFrame] = "cloud-conflict-1-closed.png",
        };
        var screens = window.CaptureFrames(shots, runner, ClosedFrame);

        Assert.NotNull(popup);
        Assert.Equal(("Rank 7", "Rank 12"), (popup!.localView!.rankLabel!.Text, popup.cloudView!.rankLabel!.Text));
        Assert.False(popup.IsAlive);
        // The white card beside its side panels, and the green keep button left of its caption (692 px from the top of the
        // 960 screen); once closed, the game's own screen shows where the button was.
        var keepGreen = new Color(0.184f, 0.702f, 0.42f, 1f);
        screens[OpenFrame].AssertNear(Color.White, 30, 960 - 400, "the popup's body");
        screens[OpenFrame].AssertNear(keepGreen, 50, 960 - 692, "the keep button");
        Assert.False(ScreenPixels.Near(keepGreen, screens[ClosedFrame].At(50, 960 - 692), 12));
        runtime.Shutdown();
    }
}
