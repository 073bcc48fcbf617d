/*
 * Drives the event backend's upload timing frame by frame, with a recording subclass standing
 * where the network call would be. The constructor plays an event airport, adds a matching joined
 * event and starts the backend; a test then sets the points in the wallet, runs frames and decides
 * when and how an upload is answered. Time is simulated at 60 frames a second, so waits of minutes
 * need no real waiting. The two nested classes build their own airports for the cases in which
 * nothing may be uploaded.
 */
using Orvia.Backend;
using Orvia.Tests.Simulation.Airport;
using Vantor;

namespace Orvia.Tests.Events;

/// <summary>
/// The event backend's score uploads in a joined event airport, with the backend's answers in the
/// test's hand: one upload in flight, a spacing after each success, a doubling back-off after
/// failures capped at five minutes, the newest points last, and none at home.
/// </summary>
public sealed class ScoreUploadTests : AirportFixture
{
    /// <summary>The event backend with its calls recorded and answered by the test; it never logs in.</summary>
    private sealed class RecordingBackend : OrviaEventBackendSystem
    {
        public readonly List<(string EventID, long Score, Action<bool, AddScoreResponse?>? Answer)> uploads = [];

        /// <summary>
        /// Start and login are emptied so that the backend makes no login attempt of its own; the
        /// upload logic is still the inherited one.
        /// </summary>
        protected override void OnStart()
        {
        }

        protected override void BeginLogin()
        {
        }

        /// <summary>
        /// Keeps the callback instead of calling it, so the upload stays in flight until the test
        /// answers.
        /// </summary>
        public override void AddScore(string leaderID, long score, Action<bool, AddScoreResponse?>? callback) => uploads.Add((leaderID, score, callback));

        /// <summary>
        /// Answers the newest upload, so one must have been recorded. A success echoes the uploaded
        /// score at place 4 of 25; a failure carries no response.
        /// </summary>
        public void Answer(bool success) =>
            uploads[^1].Answer!(success, success ? new AddScoreResponse { GroupLimit = 30, TotalMembers = 25, User = new UserLeader { Position = 4, Score = uploads[^1].Score } } : null);
    }

    private sealed class Unreachable : INetworkReachability
    {
        public NetworkReachability reachability { get; set; } = NetworkReachability.NotReachable;
    }

    private readonly RecordingBackend backend;
    private readonly AirportController airport;

    public ScoreUploadTests() : this(AirportID)
    {
    }

    private ScoreUploadTests(string airportID, bool hasLeaderboard = true)
    {
        var model = Model();
        model.id = airportID;
        airport = Play(model);
        // The event's data names the same airport id that is being played, which ties the points
        // earned there to event_1. It is in place before the backend starts.
        GameState.current.participatingEvents["event_1"] = new EventObject
        {
            EventID = "event_1",
            EventData = $$"""{"airportID":"{{airportID}}","hasLeaderboard":{{(hasLeaderboard ? "true" : "false")}}}""",
        };
        backend = Scope.Add<RecordingBackend>();
        backend.InitializeSystem();
    }

    /// <summary>
    /// Changes only the wallet; the backend notices at the next frame it runs.
    /// </summary>
    private void SetPoints(double points) => GameState.current.wallet[airport.model!.pointCurrency] = points;

    private void RunSeconds(double seconds) => Scope.Host.RunFrames((int)Math.Round(seconds * 60));

    /// <summary>Seconds of frames until the next upload starts; null when none within the bound.</summary>
    private double? SecondsUntilUpload(double bound)
    {
        // Counts frames rather than clock time: a bound of 4.9 runs at most 294 frames, and an
        // upload in the 120th frame answers 2.0.
        var before = backend.uploads.Count;
        for (var frame = 1; frame <= bound * 60; frame++)
        {
            Scope.Host.RunFrame();
            if (backend.uploads.Count > before) return frame / 60.0;
        }
        return null;
    }

    [Fact]
    public void Points_upload_at_once_and_one_upload_is_in_flight_at_most_with_the_newest_points_going_last()
    {
        SetPoints(10);
        Scope.Host.RunFrame();
        SetPoints(20);
        RunSeconds(3);
        SetPoints(35);
        RunSeconds(3);
        // The first upload is still unanswered after six seconds, so neither 20 nor 35 has gone
        // out. The 20 is never sent, since only the points current at the next upload count.
        Assert.Equal([10L], backend.uploads.Select(u => u.Score));

        backend.Answer(true);
        // The two windows follow on from each other and pin the spacing after a success to between
        // 4.9 and 5.1 seconds.
        Assert.Null(SecondsUntilUpload(4.9));
        Assert.NotNull(SecondsUntilUpload(0.2));

        Assert.Equal([10L, 35L], backend.uploads.Select(u => u.Score));
        Assert.All(backend.uploads, u => Assert.Equal("event_1", u.EventID));
    }

    [Fact]
    public void Failures_double_the_wait_from_two_seconds_up_to_five_minutes_and_a_success_starts_again_from_two()
    {
        var waits = new List<double>();
        SetPoints(1);
        Scope.Host.RunFrame();
        for (var i = 0; i < 10; i++)
        {
            backend.Answer(false);
            waits.Add(backend.uploadScoreCooldown);
            // The points stay at 1 throughout, so a failed upload is retried without any change.
            // The extra 0.1 seconds absorbs rounding to whole frames.
            Assert.NotNull(SecondsUntilUpload(backend.uploadScoreCooldown + 0.1));
        }
        backend.Answer(true);
        // Points already accepted are not sent again, so a new value is needed to get another
        // upload to fail.
        SetPoints(2);
        Assert.NotNull(SecondsUntilUpload(5.1));
        backend.Answer(false);

        // The eighth failure waits 256 seconds; the ninth would double that to 512 and is held at
        // 300.
        Assert.Equal([2.0, 4, 8, 16, 32, 64, 128, 256, 300, 300], waits);
        Assert.Equal(2, backend.uploadScoreCooldown);
    }

    [Fact]
    public void A_failed_upload_is_retried_with_the_points_current_then_so_no_score_is_lost()
    {
        SetPoints(100);
        Scope.Host.RunFrame();
        backend.Answer(false);
        SetPoints(180);

        // The wait is the first back-off step of two seconds, and the retry reads the wallet anew:
        // 180 goes out, not the 100 that failed.
        Assert.InRange(SecondsUntilUpload(3)!.Value, 1.9, 2.1);
        Assert.Equal(180, backend.uploads[^1].Score);
    }

    [Fact]
    public void Points_rising_every_frame_upload_at_most_twelve_times_a_minute()
    {
        var points = 0.0;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            SetPoints(points += 3);
            Scope.Host.RunFrame();
            // Answering in the same frame leaves the spacing as the only brake. Five seconds
            // between uploads allows 12 in the 3600 frames, and 11 when the frames lost between
            // them add up.
            if (backend.isUploadInFlight) backend.Answer(true);
        }

        Assert.InRange(backend.uploads.Count, 11, 12);
        Assert.Equal(backend.uploads.Select(u => u.Score).Order(), backend.uploads.Select(u => u.Score));
    }

    [Fact]
    public void An_airport_change_uploads_again_even_when_the_points_did_not_change()
    {
        SetPoints(50);
        Scope.Host.RunFrame();
        backend.Answer(true);
        // Six seconds outlast the spacing, so the single upload shows that unchanged points alone
        // don't cause another.
        RunSeconds(6);
        Assert.Single(backend.uploads);

        // After this message the backend no longer treats 50 as already sent, and one frame is
        // enough for it to go again.
        Messenger.Dispatch(WorldService.MESSAGE_CHANGING_AIRPORT);
        Scope.Host.RunFrame();

        Assert.Equal([50L, 50L], backend.uploads.Select(u => u.Score));
    }

    [Fact]
    public void Points_beyond_32_bits_upload_whole_and_the_success_refreshes_the_reward_record_and_tells_the_game()
    {
        var told = new List<SmartDictionary>();
        Messenger.RegisterObserver(OrviaEventBackendSystem.MESSAGE_EVENT_POINTS_UPDATED, this, told.Add);
        // Too large for a 32-bit integer, and with a fraction that must be cut off: rounding would
        // give 124 at the end instead of 123.
        SetPoints(5_000_000_123.7);
        Scope.Host.RunFrame();
        backend.Answer(true);

        Assert.Equal(5_000_000_123L, backend.uploads.Single().Score);
        var record = GameState.current.inProgressEventRewardsDatas["event_1"];
        Assert.Equal((4, 25, true), (record.lastKnownLeaderboardPosition, record.lastKnownLeaderboardSize, record.doesKnowLeaderboardPosition));
        Assert.Equal(4, Assert.Single(told).GetValue(OrviaEventBackendSystem.PARAM_LEADERBOARD_POSITION, 0));
    }

    [Fact]
    public void The_reward_record_keeps_the_points_the_board_was_told_not_those_earned_while_the_answer_travelled()
    {
        SetPoints(40);
        Scope.Host.RunFrame();
        // Earned while 40 is still in flight. The record must take the uploaded 40, the score that
        // the place in the answer belongs to, and reach 55 only after the next upload succeeds.
        SetPoints(55);
        backend.Answer(true);

        Assert.Equal(40, GameState.current.inProgressEventRewardsDatas["event_1"].lastKnownPoints);
        RunSeconds(6);
        backend.Answer(true);
        Assert.Equal(55, backend.uploads[^1].Score);
        Assert.Equal(55, GameState.current.inProgressEventRewardsDatas["event_1"].lastKnownPoints);
    }

    [Fact]
    public void Without_a_reachable_network_the_points_wait_and_go_once_it_is_back()
    {
        var network = new Unreachable();
        // Registered after the backend has started, so the test relies on the backend asking the
        // provider for reachability as it runs.
        ServiceProvider.DefaultProvider.SetService<INetworkReachability>(network);
        SetPoints(70);
        RunSeconds(2);
        Assert.Empty(backend.uploads);

        network.reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // One frame is enough: the time spent offline must not have built up a back-off.
        Scope.Host.RunFrame();

        Assert.Equal(70, backend.uploads.Single().Score);
    }

    /// <summary>
    /// Derives from the fixture itself because the outer constructor would already have put an
    /// event airport in play.
    /// </summary>
    public sealed class AtHome : AirportFixture
    {
        [Fact]
        public void No_upload_happens_at_the_home_airport_whatever_the_points()
        {
            var model = Model();
            model.id = GameState.DefaultAirportID;
            var home = Play(model);
            GameState.current.participatingEvents["event_1"] = new EventObject { EventID = "event_1", EventData = """{"airportID":"1_regional"}""" };
            var backend = Scope.Add<RecordingBackend>();

            GameState.current.wallet[home.model!.pointCurrency] = 500;
            // Two seconds of frames, although at an event airport the first one is enough for an
            // upload.
            Scope.Host.RunFrames(120);

            Assert.Empty(backend.uploads);
        }
    }

    public sealed class WithoutLeaderboard : AirportFixture
    {
        [Fact]
        public void An_event_without_a_leaderboard_uploads_nothing_and_says_so()
        {
            var model = Model();
            var played = Play(model);
            GameState.current.participatingEvents["event_1"] = new EventObject { EventID = "event_1", EventData = $$"""{"airportID":"{{AirportID}}","hasLeaderboard":false}""" };
            var backend = Scope.Add<RecordingBackend>();

            GameState.current.wallet[played.model!.pointCurrency] = 500;
            Scope.Host.RunFrames(5);

            Assert.Empty(backend.uploads);
            // The log line shows that the backend did reach the upload decision and turned it
            // down, which an empty upload list alone would not prove.
            Assert.True(Log.Contains("Skipping uploading score because this event doesn't have a leaderboard"));
        }
    }
}
