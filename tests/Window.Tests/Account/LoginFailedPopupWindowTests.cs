using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Platform.Services;
using Vantor;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;

namespace Window.Tests.Account;

/// <summary>
/// The app started with its backend unreachable: the login-failed popup stands over the shaded boot
/// screen, and its "Play offline" button lets the game start.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class LoginFailedPopupWindowTests
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int OpenFrame = 150;
    private const int PressFrame = 152;
    private const int ClosedFrame = 200;

    [SkippableFact]
    public void The_login_failed_popup_shows_its_answers_and_play_offline_closes_it()
    {
        using var window = WindowSession.Open("login-failed");
        // A studio server whose events answer while its hosted backend cannot be reached.
        using var serverData = new TestSupport.TempFolder();
        var server = Orvia.StudioServer.StudioServerHost.StartAsync(new Orvia.StudioServer.StudioServerOptions { DataDirectory = serverData.Path, Embedded = true, Log = _ => { } })
            .GetAwaiter().GetResult();
        using var proxy = new FailingStudioProxy(server.Address, "/hosted/") { outage = StudioOutage.serverError };
        var runtime = window.StartGame(studioServerUrl: proxy.BaseUrl);

        AccountConnectErrorPopup? popup = null;
        var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            if (frame == OpenFrame) popup = EngineObject.FindFirstObjectOfType<AccountConnectErrorPopup>();
            if (frame == PressFrame) popup?.SceneObject.FindChild("Card/PlayOffline")?.GetComponent<Button>()?.Press();
        });
        var shots = new Dictionary<int, string>
        {
            [OpenFrame] = "login-failed-0-open.png",
            [ClosedFrame] = "login-failed-1-offline.png",
        };
        var screens = window.CaptureFrames(shots, runner, ClosedFrame);

        Assert.NotNull(popup);
        Assert.False(popup!.IsAlive);
        Assert.Equal(SystemStatus.ready, CloudAuthenticationSystem.instance!.systemStatus);
        // The card's white body beside its title (440 px from the top); once closed, the boot screen shows there.
        screens[OpenFrame].AssertNear(Color.White, 60, 960 - 440, "the popup's body");
        Assert.False(ScreenPixels.Near(Color.White, screens[ClosedFrame].At(60, 960 - 440), 12));
        runtime.Shutdown();
        server.StopAsync(TimeSpan.FromSeconds(1)).GetAwaiter().GetResult();
    }
}
