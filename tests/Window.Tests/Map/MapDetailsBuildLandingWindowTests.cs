/*
 * Plays one scripted session of the started game and checks the map tab's badge, a facility
 * purchase with its build effects, the details popup and a forced aircraft landing. The script's
 * steps are queued first and run when Capture is called, so the lambdas write what they see into
 * locals that the asserts read afterwards. Each stage leans on the one before: the cash granted at
 * the start lights the badge and pays for the security lanes, and the aircraft awarded with it is
 * the one made to land. Sightings are sampled at fixed frame counts, so a change in animation
 * length means retuning the steps.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.Map.MapTaps;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Map;

/// <summary>
/// The game as the app starts it, played on the map with the mouse: the map tab's badge counts what can be
/// bought, buying the security lanes plays the build clouds and god rays, a tap on the check-in desks that
/// cannot rank up yet opens their details, and an aircraft lands on the runway.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MapDetailsBuildLandingWindowTests
{
    /// <summary>
    /// Frames allowed for the game to start. The setup runs 5 frames before this mark, at 255, and
    /// 25 more pass before the badge is read, at 280.
    /// </summary>
    private const int StartFrames = 260;
    private const string Security = "security@1_regional";
    private const string Checkin = "checkin@1_regional";

    /// <summary>
    /// Finds the first button of that name whose object is active in the hierarchy; null when none
    /// is shown, so it must be looked up while the popup is open.
    /// </summary>
    private static SceneObject? ShownButton(string name) =>
        EngineObject.FindObjectsOfType<Engine.UI.Widgets.Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy)?.SceneObject;

    [SkippableFact]
    public void The_map_badge_a_build_the_details_of_a_facility_and_a_landing_show_on_the_map()
    {
        using var window = WindowSession.Open("map-details");
        // Opened before the game starts, so errors logged during the boot also reach the failure
        // messages.
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();

        var script = new TapScript(runtime, new Vector2(270, 300));
        bool badgeShown = false, popupOpen = false, sawClouds = false, sawRays = false, securityOwned = false, detailsOpen = false, detailsClosed = false;
        string badgeText = "", detailsRank = "";
        var landed = 0;
        // Serves as the key under which the landing callback is registered and later removed.
        var observer = new Observer();
        var planeSeen = false;

        // Enough cash for the security lanes and more, the first aircraft owned.
        script.Step(StartFrames - 5);
        script.At(() =>
        {
            GameState.current.AddCurrency(AirportCurrency.cash, 1e6);
            // The landing at the end names this same aircraft, islander@1_regional, so it has to
            // be owned by then.
            OrviaRewardSystem.Awarder!.Award("test", "test", Guid.NewGuid().ToString(), new Awardable("aircraft", 1, null, "aircraft=islander@1_regional&rank=0"));
        });
        script.Step(25);
        script.At(() =>
        {
            // A missing indicator leaves false and an empty text, so the test fails at its assert
            // with the logged errors instead of throwing inside the script.
            var badge = Find<ActionableMapIndicator>();
            badgeShown = badge?.indicatorRoot?.ActiveInHierarchy == true;
            badgeText = badge?.countText?.Text ?? "";
        });
        script.Shot("map-build-1-badge.png");
        script.Step(10);
        script.Tap("the Map tab", () => BottomBarTabs.ShownFace("Map Tab"));
        script.Step(40);

        script.Tap("the security lanes on the map", () => FacilityArt(Security));
        script.Step(38);
        script.At(() => popupOpen = Find<MapSlidePopup>() is not null);
        script.Shot("map-build-2-popup.png");
        script.Step(2);
        script.Tap("the slide popup's buy button", BuyButton);
        // The build's clouds, then its god rays, then the lanes standing.
        script.Step(48);
        // A single sample, 48 frames after the buy tap. The rays are sampled 80 frames later, at
        // 128, and ownership 70 after that, at 198.
        script.At(() => sawClouds = EngineObject.FindObjectsOfType<BuildCloudsAndRays>().Any(b => b.clouds?.ActiveInHierarchy == true));
        script.Shot("map-build-3-clouds.png");
        script.Step(80);
        script.At(() => sawRays = EngineObject.FindObjectsOfType<BuildCloudsAndRays>().Any(b => b.rays?.ActiveInHierarchy == true));
        script.Shot("map-build-4-god-rays.png");
        script.Step(70);
        // A non-null controller is what counts as owned here.
        script.At(() => securityOwned = GameState.current.currentAirport?.GetFacilityController(Security) is not null);
        script.Shot("map-build-5-built.png");
        script.Step(62);

        script.Tap("the check-in desks on the map", () => FacilityArt(Checkin));
        script.Step(38);
        script.At(() =>
        {
            var details = Find<FacilityDetailsPopup>();
            // Compares instances: the popup must hold the airport's own check-in controller, so
            // details opened for another facility fail.
            detailsOpen = details is not null && ReferenceEquals(details.facilityController, GameState.current.currentAirport?.GetFacilityController(Checkin));
            detailsRank = details?.currentRankText?.Text ?? "";
        });
        script.Shot("map-details-1-checkin.png");
        script.Step(2);
        script.Tap("the details' close button", () => ShownButton("Close"));
        script.Step(28);
        script.At(() => detailsClosed = Find<FacilityDetailsPopup>() is null);
        script.Shot("map-details-2-closed.png");
        script.Step(2);

        script.Scroll(() => new Vector2(270, 400), new Vector2(0, 8));
        script.Step(40);
        script.At(() =>
        {
            // Registered ahead of the forced landing so the landed message cannot be missed. The
            // steps below give it 60 + 100 + 70 + 90 = 320 frames to arrive.
            Messenger.RegisterObserver(MapAnimationLauncher.MESSAGE_AIRPLANE_LANDED, observer, () => landed++);
            Messenger.Dispatch(MapAnimationLauncher.MESSAGE_FORCE_AIRPLANE_LAND, new SmartDictionary { [MapAnimationLauncher.ARG_FORCED_PLANE_ID] = "islander@1_regional" });
        });
        script.Step(60);
        // Requires an active plane whose animator is in the Landing state at this very frame; a
        // plane already past that state would not count.
        script.At(() => planeSeen = EngineObject.FindObjectsOfType<AirportAircraftPoolableObject>().Any(p => p.SceneObject.ActiveInHierarchy && p.animator?.GetCurrentStateInfo(0).IsName("Landing") == true));
        script.Shot("map-landing-1-gliding.png");
        script.Step(100);
        script.Shot("map-landing-2-touchdown.png");
        script.Step(70);
        script.Shot("map-landing-3-rolling.png");
        script.Step(90);

        script.Capture(window);
        // Messenger is static and the callback captures this test's counter, so the registration
        // is taken back once the script has played.
        Messenger.RemoveObserver(observer);

        // Joins at most eight messages of Error level or above; the text stays empty when nothing
        // was logged.
        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).Take(8));
        Assert.True(badgeShown && badgeText.Length > 0, $"the map tab showed no badge ({badgeText}); {errors}");
        Assert.True(popupOpen, $"the tap on the security lanes opened no popup; {errors}");
        Assert.True(sawClouds, $"no build clouds over the security lanes; {errors}");
        Assert.True(sawRays, $"no god rays after the clouds; {errors}");
        Assert.True(securityOwned, "the security lanes were not bought");
        Assert.True(detailsOpen, $"the tap on the check-in desks opened no details ({detailsRank}); {errors}");
        // Placed after the check that the popup opened, because the text is also empty when there
        // was no popup.
        Assert.StartsWith("Rank ", detailsRank);
        Assert.True(detailsClosed, "the details' close button left them open");
        Assert.True(planeSeen, $"no plane landed; {errors}");
        // Exactly one landing: none at all fails, and so does a second one during the 320 frames.
        Assert.Equal(1, landed);
    }

    private sealed class Observer : IMessageObserver;
}
