using Engine.Hosting;
using Vantor;
using Vantor.DravikBackend;

namespace Orvia.StudioServer.Tests;

/// <summary>The client against the real server when its login ticket runs out while the game plays on.</summary>
public sealed class LoginRenewalTests : IAsyncLifetime
{
    private const string Player = "PLAYER01";

    private sealed class HostedTicket(string ticket) : IHostedSessionTicket
    {
        public string? currentSessionTicket => ticket;
    }

    private StudioFixture studio = null!;
    private readonly HeadlessHost host = new();

    public async Task InitializeAsync()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        studio = await StudioFixture.StartAsync();
        ServiceProvider.DefaultProvider.SetService<IHostedSessionTicket>(new HostedTicket(studio.HostedTicket(Player)));
        Identity.cloudUserID = Player;
    }

    public async Task DisposeAsync()
    {
        host.Runtime.Shutdown();
        host.Dispose();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        await studio.DisposeAsync();
    }

    private void RunUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Bounded in wall time for the server's answers, with room for a machine loaded many times over.
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.True(condition());
    }

    [Fact]
    public void A_call_refused_for_an_expired_ticket_logs_in_again_once_and_the_next_call_works()
    {
        var client = new DravikBackendData { serverURL = studio.Host.Address, gameID = "orvia" };
        var logins = 0;
        client.OnLoginSuccess += (_, _) => logins++;
        client.Login(false);
        RunUntil(() => logins == 1);
        studio.Clock.Advance(TimeSpan.FromHours(13));

        var answers = new List<bool>();
        client.AddScore(studio.EventNow, 10, (ok, _) => answers.Add(ok));
        client.AddScore(studio.EventNow, 20, (ok, _) => answers.Add(ok));
        RunUntil(() => answers.Count == 2 && logins == 2);
        client.AddScore(studio.EventNow, 30, (ok, _) => answers.Add(ok));
        RunUntil(() => answers.Count == 3);

        Assert.Equal([false, false, true], answers);
        Assert.Equal(2, logins);
        Assert.Equal(30, studio.Host.Store.FindEntry(studio.EventNow, Player)?.Score);
    }
}
