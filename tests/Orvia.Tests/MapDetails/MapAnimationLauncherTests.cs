/*
 * Makes an aircraft of the airport produce and follows the plane that the map's launcher lands for
 * it. Produce completes a cycle, the launcher queues the aircraft in landedAircrafts, and the
 * frames advanced by Run take it from the queue through the animation and back to idle. The
 * constructor silences the game's own map and counts touchdown messages in landedMessages, which
 * depend on the plane landing lock. Two tests measure allocations, so they first land a plane as a
 * warm-up and let the backend calls settle. NewLauncher builds the fixture's map and the fresh
 * ones measured later.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.MapDetails;

/// <summary>Aircraft of the shipped airport landing on a map, with the plane drawn in code.</summary>
public sealed class MapAnimationLauncherTests : IDisposable, IMessageObserver
{
    private readonly PlayingGame game = new();
    private readonly MapAnimationLauncher launcher;
    private int landedMessages;

    public MapAnimationLauncherTests()
    {
        // The game's own map lands its planes too; this test watches its own launcher only.
        MapLoaderSystem.instance!.GetCurrentMap(map => map?.SetActive(false));
        launcher = NewLauncher();
        // The count starts before a frame has run on the new launcher, so an early touchdown would
        // be counted too.
        Messenger.RegisterObserver(MapAnimationLauncher.MESSAGE_AIRPLANE_LANDED, this, () => landedMessages++);
        Run(2);
    }

    /// <summary>A map with its launcher and plane pool, set up as the game's map is; it starts at the next frame.</summary>
    private static MapAnimationLauncher NewLauncher()
    {
        var root = UIObject.Create("map");
        // The root stays inactive while the component is added and filled, so the launcher does
        // not start before its pool and start position are set.
        root.SetActive(false);
        var made = root.AddComponent<MapAnimationLauncher>();
        made.BiplanePool = LandingPlaneTemplate.BuildPool(root);
        made.planeAnimationStartPosition = LandingPlaneTemplate.StartPosition;
        root.SetActive(true);
        return made;
    }

    public void Dispose()
    {
        // The observer is removed while the game's systems still stand, before the game is
        // disposed.
        Messenger.RemoveObserver(this);
        game.Dispose();
    }

    private AircraftController Islander => game.Airport.aircrafts.generators.First();

    private void Run(int frames) => game.Game.Host.RunFrames(frames);

    /// <summary>
    /// The step is a hair longer than a cycle, so a single call is enough to finish a production
    /// whatever the aircraft's cycle length is.
    /// </summary>
    private void Produce() => Islander.Update(Islander.cycleDuration + 0.01, true);

    /// <summary>
    /// Reads the state on animator layer 0. It needs a plane already held by the launcher, which
    /// the frames run in the constructor provide.
    /// </summary>
    private string PlaneState => launcher.aircraftAnimPoolable!.animator!.GetCurrentStateInfo(0).Name;

    [Fact]
    public void An_aircraft_that_produced_lands_once_however_often_it_produced_while_waiting_and_its_touchdown_is_reported()
    {
        Produce();
        // No frame runs between the two productions, so both happen while the aircraft is still
        // waiting. The queue must hold it once, or a second landing would follow the first.
        Produce();
        Assert.Single(launcher.landedAircrafts);
        Run(2);

        Assert.True(launcher.playingAnimation);
        Assert.Equal("Landing", PlaneState);
        Assert.Empty(launcher.landedAircrafts);
        // The limit is 480 frames, eight seconds at 60 a second, which leaves room beyond the five
        // seconds of a landing.
        Assert.True(game.Game.Host.RunUntil(() => !launcher.playingAnimation, 60 * 8));
        Assert.Equal(1, landedMessages);
        // The flag and the animator are checked apart: a few frames more let the animator reach
        // idle, and show that no further landing starts.
        Run(3);
        Assert.Equal(AirportAircraftPoolableObject.STATE_IDLE, PlaneState);
        Assert.False(launcher.playingAnimation);
    }

    [Fact]
    public void A_forced_landing_of_an_unknown_aircraft_stops_the_running_one_and_shows_nothing()
    {
        Produce();
        Run(2);
        Assert.True(launcher.playingAnimation);

        // The id matches no aircraft, so nothing can take the place of the running plane. The
        // flag, the animator parameter and the state must still be reset, or the old landing would
        // play on.
        Messenger.Dispatch(MapAnimationLauncher.MESSAGE_FORCE_AIRPLANE_LAND, new SmartDictionary { [MapAnimationLauncher.ARG_FORCED_PLANE_ID] = "no_such_plane@1_regional" });
        Run(2);

        Assert.False(launcher.playingAnimation);
        Assert.False(launcher.aircraftAnimPoolable!.animator!.GetBool(AirportAircraftPoolableObject.PARAM_START_ANIM));
        Assert.Equal(AirportAircraftPoolableObject.STATE_IDLE, PlaneState);
    }

    [Fact]
    public void With_the_plane_landing_lock_open_a_touchdown_reports_nothing()
    {
        // With this content unlocked the touchdown goes unreported, while the first test leaves
        // the lock as it is and gets one message.
        LockedContentSystem.instance!.UnlockContent(MapAnimationLauncher.CONTENT_PLANE_LAND_LOCK);
        Produce();
        Run(2);

        Assert.True(game.Game.Host.RunUntil(() => !launcher.playingAnimation, 60 * 8));
        Assert.Equal(0, landedMessages);
    }

    [Fact]
    public void A_landing_after_the_first_allocates_nothing_from_the_aircraft_producing_to_the_plane_back_in_idle()
    {
        // Past the plane-landing tutorial, as a player is once the map's planes land every few seconds: no touchdown message.
        LockedContentSystem.instance!.UnlockContent(MapAnimationLauncher.CONTENT_PLANE_LAND_LOCK);
        Produce();
        // The flag alone would also be false before the landing starts. Asking for an empty queue
        // and an idle plane as well makes the wait last until the queued aircraft has landed.
        Assert.True(game.Game.Host.RunUntil(() => launcher is { playingAnimation: false, landedAircrafts.Count: 0 } && PlaneState == AirportAircraftPoolableObject.STATE_IDLE, 60 * 8));
        Assert.True(game.Game.RunUntilBackendQuiet(), "the game's studio calls did not settle");

        var landings = 0;
        // The body may run more than once and the smallest figure counts, so the landings are
        // checked to be above zero and not to equal one.
        var allocated = TestSupport.SteadyAllocations.Fewest(() =>
        {
            Produce();
            // The landing lasts five seconds; a frame more takes the plane back to Idle.
            var flying = false;
            // With a landing of five seconds this is 300 + 30 = 330 frames, enough for the whole
            // flight and the return to idle.
            for (var frame = 0; frame < (int)(LandingPlaneTemplate.LandingSeconds * 60) + 30; frame++)
            {
                Run(1);
                // Counts the change from still to flying, so a landing that spans hundreds of
                // frames adds one.
                if (launcher.playingAnimation && !flying) landings++;
                flying = launcher.playingAnimation;
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(landings > 0, "no plane landed");
        Assert.False(launcher.playingAnimation);
        Assert.Equal(AirportAircraftPoolableObject.STATE_IDLE, PlaneState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_landing_after_the_map_was_set_up_allocates_nothing_and_the_plane_waits_hidden_until_it(bool liveryChangedAfterSetup)
    {
        // Both icon ids are read by switching the variant and back. They must differ, or the
        // livery check at the end could not tell the two cases apart.
        var normal = Islander.GetPrimaryVariant().iconID;
        Islander.isPremiumVariant = true;
        var premium = Islander.GetPrimaryVariant().iconID;
        Islander.isPremiumVariant = false;
        Assert.NotEqual(normal, premium);
        LockedContentSystem.instance!.UnlockContent(MapAnimationLauncher.CONTENT_PLANE_LAND_LOCK);
        // The fixture's launcher lands its first plane, so the code has run once before a fresh map's first landing is measured.
        Produce();
        Assert.True(game.Game.Host.RunUntil(() => launcher is { playingAnimation: false, landedAircrafts.Count: 0 } && PlaneState == AirportAircraftPoolableObject.STATE_IDLE, 60 * 8));
        Assert.True(game.Game.RunUntilBackendQuiet(), "the game's studio calls did not settle");

        var fewest = long.MaxValue;
        // Up to three fresh maps are tried, stopping at the first that allocates nothing. Results
        // of 4096 and then 0 bytes would end after two rounds and pass, so a stray one-off
        // allocation does not fail the test.
        for (var run = 0; run < 3 && fewest > 0; run++)
        {
            // Set back before the map is made, so each round sets up its plane with the normal
            // livery even when the round before ended with the premium one.
            Islander.isPremiumVariant = false;
            var fresh = NewLauncher();
            Run(3);
            // The aircraft takes its other livery while the map is open: its first landing in it is the first of that icon.
            Islander.isPremiumVariant = liveryChangedAfterSetup;
            // The launcher already holds a plane before an aircraft has landed. Keeping the
            // reference lets the later check show that the landing used this plane and took no
            // other.
            var waiting = fresh.aircraftAnimPoolable;
            Assert.NotNull(waiting);
            Assert.Equal(AirportAircraftPoolableObject.STATE_IDLE, waiting.animator!.GetCurrentStateInfo(0).Name);
            Assert.False(waiting.SceneObject.FindChild("Flight")!.ActiveSelf);

            var landed = false;
            // The counter covers this thread alone. The assertions stand outside the measured
            // stretch, so what they allocate is not added to the landing.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Produce();
            for (var frame = 0; frame < (int)(LandingPlaneTemplate.LandingSeconds * 60) + 30; frame++)
            {
                Run(1);
                landed |= fresh.playingAnimation;
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);

            Assert.True(landed, "no plane landed");
            Assert.Same(waiting, fresh.aircraftAnimPoolable);
            Assert.Equal(liveryChangedAfterSetup ? premium : normal, waiting.sprite?.IconID);
            Assert.Equal(AirportAircraftPoolableObject.STATE_IDLE, waiting.animator!.GetCurrentStateInfo(0).Name);
            // The map is removed and given a frame to go, so it does not land planes beside the
            // map of the next round.
            EngineObject.Destroy(fresh.SceneObject);
            Run(1);
        }

        Assert.Equal(0, fewest);
    }

    [Theory]
    [InlineData("aircraft_islander_0_small", true)]
    [InlineData("", false)]
    [InlineData("facility_checkin_0", false)]
    public void Only_aircraft_icon_ids_have_a_plane(string iconID, bool found) =>
        Assert.Equal(found, AircraftIconSprite.Load(iconID) is not null);
}
