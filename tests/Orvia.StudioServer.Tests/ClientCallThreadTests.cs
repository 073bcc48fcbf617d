using Engine.Hosting;
using TestSupport;
using Vantor;
using Vantor.DravikBackend;

namespace Orvia.StudioServer.Tests;

/// <summary>
/// The client's calls against the real server: the request is written, sent and its answer read off the
/// main thread, and the caller hears the answer on the main thread, where a call makes nothing but its
/// request record once a few calls have run.
/// </summary>
public sealed class ClientCallThreadTests() : HostedClientTest("PLAYER02")
{
    // The score upload's request record (an event id, a user id and a 64-bit score), made by the caller's thread.
    private const long RequestRecordBytes = 40;

    private DravikBackendData client = null!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        client = new DravikBackendData { serverURL = studio.Host.Address, gameID = "orvia" };
        var loggedIn = false;
        client.OnLoginSuccess += (_, _) => loggedIn = true;
        client.Login(false);
        RunUntil(() => loggedIn);
    }

    [Fact]
    public void Score_uploads_answer_on_the_main_thread_and_after_the_first_make_nothing_there_but_their_request()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var answers = new List<(bool Success, int Thread, long? Score)>(16);
        var heard = (Action<bool, AddScoreResponse?>)((ok, response) => answers.Add((ok, Environment.CurrentManagedThreadId, response?.User?.Score)));
        var running = studio.EventNow;
        var score = 0L;
        void Upload()
        {
            // Frames until the answer, bounded in wall time; no lambda, so the round makes nothing of its own.
            var count = answers.Count;
            client.AddScore(running, score += 10, heard);
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            while (answers.Count == count && System.Diagnostics.Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(60))
            {
                host.RunFrame();
                Thread.Sleep(1);
            }
            Assert.True(answers.Count > count, "the upload got no answer");
        }
        // The first calls make the kept call, its headers and the path.
        Upload();
        Upload();

        var bytes = SteadyAllocations.Fewest(Upload);

        Assert.True(bytes <= RequestRecordBytes, $"{bytes} bytes on the main thread for one upload and its answer");
        Assert.All(answers, answer => Assert.Equal((true, mainThread), (answer.Success, answer.Thread)));
        Assert.Equal(score, answers[^1].Score);
        Assert.Equal(score, studio.Host.Store.FindEntry(running, Player)?.Score);
    }
}
