using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.Map.MapTaps;

namespace Window.Tests.Map;

/// <summary>
/// The game as the app starts it, played on the map with the mouse: the map tab's badge counts what can be
/// bought, buying the security lanes plays the build clouds and god rays, a tap on the check-in desks that
/// cannot rank up yet opens their details, and an aircraft lands on the runway.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MapDetailsBuildLandingWindowTests
{
    private const int StartFrames = 260;
    private const string Security = "security@1_regional";
    private const string Checkin = "checkin@1_regional";

    private static T? Find<T>() where T : Component => EngineObject.FindFirstObjectOfType<T>();

    private static Vector2 ButtonCentre(string name) =>
        EngineObject.FindObjectsOfType<Engine.UI.Widgets.Button>()
            .First(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy)
            .SceneObject.RequireRectTransform().WorldRect.Center;

    [SkippableFact]
    public void The_map_badge_a_build_the_details_of_a_facility_and_a_landing_show_on_the_map()
    {
        using var window = WindowSession.Open("map-details");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();

        var checks = new Dictionary<int, Action>();
        var fixedRunner = new FixedDeltaRunner(runtime, 1.0 / 60, frame =>
        {
            if (checks.TryGetValue(frame, out var check)) check();
        });
        var pointer = new ScriptedPointer(fixedRunner, new Vector2(270, 300));
        var f = StartFrames;
        pointer.Wait(StartFrames);
        int Tap(Func<Vector2> at, int wait)
        {
            pointer.Tap(at).Wait(wait);
            var tapped = f + 2;
            f += 2 + wait;
            return tapped;
        }

        // Enough cash for the security lanes and more, the first aircraft owned.
        checks[StartFrames - 5] = () =>
        {
            GameState.current.AddCurrency(AirportCurrency.cash, 1e6);
            OrviaRewardSystem.Awarder!.Award("test", "test", Guid.NewGuid().ToString(), new Awardable("aircraft", 1, null, "aircraft=islander@1_regional&rank=0"));
        };
        var badgeFrame = StartFrames + 20;
        pointer.Wait(30);
        f += 30;
        Tap(() => BottomBarTabs.Centre("Map Tab"), 40);
        var popup = Tap(() => FacilityCentre(Security), 40);
        var bought = Tap(BuyButtonCentre, 200) - 2;
        int clouds = bought + 50, rays = bought + 130, built = bought + 200;
        pointer.Wait(60);
        f += 60;
        var detailsTap = Tap(() => FacilityCentre(Checkin), 40);
        var detailsShown = detailsTap + 38;
        var closed = Tap(() => ButtonCentre("Close"), 30);
        pointer.Scroll(() => new Vector2(270, 400), new Vector2(0, 8)).Wait(40);
        f += 42;
        var landingStart = f;
        pointer.Wait(330);
        int gliding = landingStart + 60, touchdown = landingStart + 160, rolling = landingStart + 230, end = landingStart + 320;

        bool badgeShown = false, popupOpen = false, sawClouds = false, sawRays = false, securityOwned = false, detailsOpen = false, detailsClosed = false;
        string badgeText = "", detailsRank = "";
        var landed = 0;
        var observer = new Observer();
        var planeSeen = false;
        checks[badgeFrame] = () =>
        {
            var badge = Find<ActionableMapIndicator>();
            badgeShown = badge?.indicatorRoot?.ActiveInHierarchy == true;
            badgeText = badge?.countText?.Text ?? "";
        };
        checks[popup + 38] = () => popupOpen = Find<MapSlidePopup>() is not null;
        checks[clouds] = () => sawClouds = EngineObject.FindObjectsOfType<BuildCloudsAndRays>().Any(b => b.clouds?.ActiveInHierarchy == true);
        checks[rays] = () => sawRays = EngineObject.FindObjectsOfType<BuildCloudsAndRays>().Any(b => b.rays?.ActiveInHierarchy == true);
        checks[built] = () => securityOwned = GameState.current.currentAirport?.GetFacilityController(Security) is not null;
        checks[detailsShown] = () =>
        {
            var details = Find<FacilityDetailsPopup>();
            detailsOpen = details is not null && ReferenceEquals(details.facilityController, GameState.current.currentAirport?.GetFacilityController(Checkin));
            detailsRank = details?.currentRankText?.Text ?? "";
        };
        checks[closed + 28] = () => detailsClosed = Find<FacilityDetailsPopup>() is null;
        checks[landingStart] = () =>
        {
            Messenger.RegisterObserver(MapAnimationLauncher.MESSAGE_AIRPLANE_LANDED, observer, () => landed++);
            Messenger.Dispatch(MapAnimationLauncher.MESSAGE_FORCE_AIRPLANE_LAND, new SmartDictionary { [MapAnimationLauncher.ARG_FORCED_PLANE_ID] = "islander@1_regional" });
        };
        checks[gliding] = () => planeSeen = EngineObject.FindObjectsOfType<AirportAircraftPoolableObject>().Any(p => p.SceneObject.ActiveInHierarchy && p.animator?.GetCurrentStateInfo(0).IsName("Landing") == true);

        window.CaptureFrames(new Dictionary<int, string>
        {
            [badgeFrame] = "map-build-1-badge.png",
            [popup + 38] = "map-build-2-popup.png",
            [clouds] = "map-build-3-clouds.png",
            [rays] = "map-build-4-god-rays.png",
            [built] = "map-build-5-built.png",
            [detailsShown] = "map-details-1-checkin.png",
            [closed + 28] = "map-details-2-closed.png",
            [gliding] = "map-landing-1-gliding.png",
            [touchdown] = "map-landing-2-touchdown.png",
            [rolling] = "map-landing-3-rolling.png",
        }, pointer, end);
        Messenger.RemoveObserver(observer);

        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).Take(8));
        Assert.True(badgeShown && badgeText.Length > 0, $"the map tab showed no badge ({badgeText}); {errors}");
        Assert.True(popupOpen, $"the tap on the security lanes opened no popup; {errors}");
        Assert.True(sawClouds, $"no build clouds over the security lanes; {errors}");
        Assert.True(sawRays, $"no god rays after the clouds; {errors}");
        Assert.True(securityOwned, "the security lanes were not bought");
        Assert.True(detailsOpen, $"the tap on the check-in desks opened no details ({detailsRank}); {errors}");
        Assert.StartsWith("Rank ", detailsRank);
        Assert.True(detailsClosed, "the details' close button left them open");
        Assert.True(planeSeen, $"no plane landed; {errors}");
        Assert.Equal(1, landed);
    }

    private sealed class Observer : IMessageObserver;
}
