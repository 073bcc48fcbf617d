using Engine.Scenes;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Simulation.Clock;

/// <summary>
/// <see cref="ClockFixture"/> in a running scene: a system loader and a time system whose active
/// provider is a time set by hand, ready before the test starts.
/// </summary>
public class ClockSceneFixture : ClockFixture
{
    protected FixedTimeProvider TimeProvider { get; } = new() { currentTime = Start };

    protected TimeSystem TimeSystem { get; }

    public ClockSceneFixture()
    {
        if (!SystemLoader.exists) new SceneObject("Loader").AddComponent<SystemLoader>();
        var holder = new SceneObject("TimeSystem");
        holder.SetActive(false);
        TimeSystem = holder.AddComponent<TimeSystem>();
        TimeSystem._activeTimeProviderName = FixedTimeProvider.NAME;
        TimeSystem.AddTimeProvider(TimeProvider);
        holder.SetActive(true);
        Assert.True(Scope.Host.RunUntil(() => TimeSystem.systemStatus == SystemStatus.ready));
    }

    /// <summary>The trusted time now.</summary>
    protected DateTime Now => TimeProvider.currentTime!.Value;

    /// <summary>Runs frames, moving the trusted time on by the given seconds before each.</summary>
    protected void RunFrames(int count, double secondsPerFrame)
    {
        for (var i = 0; i < count; i++)
        {
            TimeProvider.currentTime = Now.AddSeconds(secondsPerFrame);
            Scope.Host.RunFrame();
        }
    }

    /// <summary>As the main screen ends its loading: its view becomes the current one, then it announces itself.</summary>
    protected static void AnnounceMainScreenLoaded()
    {
        OrviaDistractionMonitors.instance?.AllAddViewIfNew(UIConstants.screen_main);
        MainScreenMessages.AnnounceLoaded(GameState.current.currentAirportID);
    }

    /// <summary>The game's clock object: the clock, then the airport and ad clocks, in that order.</summary>
    protected static SceneObject GameClock() => ClockObject(typeof(GameplayClock), typeof(AirportGameClockUpdater), typeof(AdGameClock));
}
