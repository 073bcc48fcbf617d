using Orvia.Backend;
using Orvia.Tests.Support;
using TestSupport;
using Vantor;

namespace Orvia.Tests.Events;

/// <summary>
/// A joined event airport uploads its rising points about ten times a minute, through the game's own
/// client to its own studio server on loopback. The request's writing, the sending and the answer's
/// reading run off the main thread; what an upload makes on the main thread, from the frame that sends
/// it to the frame the game hears the answer, stays small.
/// </summary>
public sealed class ScoreUploadAllocationTests
{
    // The log line naming the points sent (a new text each upload, 70 characters or so) and the request record.
    private const long UploadBytes = 256;

    private sealed class Listener : IMessageObserver
    {
        public int heard;
    }

    [Fact]
    public void An_upload_after_the_first_makes_little_on_the_main_thread_from_its_points_to_its_answer_heard()
    {
        using var game = new GameStart(withDownloads: true);
        Assert.True(game.RunUntilLoaded());
        Assert.True(EventBackendInGameTests.LoggedInWithEvents(game));
        var (joined, airport) = EventBackendInGameTests.JoinRunningEvent();
        var backend = OrviaEventBackendSystem.instance!;
        var listener = new Listener();
        Messenger.RegisterObserver(OrviaEventBackendSystem.MESSAGE_EVENT_POINTS_UPDATED, listener, () => listener.heard++);
        var points = airport.model!.pointCurrency;
        void Upload()
        {
            var heard = listener.heard;
            // The spacing after a success is the backend's to keep; the test need not wait it out.
            backend.uploadScoreCooldown = 0;
            GameState.current.wallet[points] = GameState.current.wallet[points] + 10;
            // Frames until the answer is heard, bounded in wall time; no lambda, so the round makes nothing of its own.
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            while (listener.heard == heard && System.Diagnostics.Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(30))
            {
                game.Host.RunFrame();
                Thread.Sleep(1);
            }
            Assert.True(listener.heard > heard, "the upload's answer was not heard");
        }
        // The first uploads make the kept call, the path, the message's dictionary and the answer's reader.
        Upload();
        Upload();

        var bytes = SteadyAllocations.Fewest(Upload);

        Assert.True(bytes <= UploadBytes, $"{bytes} bytes on the main thread for one upload and its answer");
        Assert.Equal(EventBackendInGameTests.StoredScore(game, joined.EventID!), (long)GameState.current.wallet[points]);
    }
}
