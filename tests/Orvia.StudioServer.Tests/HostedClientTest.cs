using Engine.Hosting;
using Vantor;
using Vantor.DravikBackend;

namespace Orvia.StudioServer.Tests;

/// <summary>
/// A headless game host beside the real server, its player signed in to the platform with a ticket the
/// server issued: the set-up of tests that drive the game's own client frame by frame.
/// </summary>
public abstract class HostedClientTest(string player) : IAsyncLifetime
{
    private sealed class HostedTicket(string ticket) : IHostedSessionTicket
    {
        public string? currentSessionTicket => ticket;
    }

    protected string Player => player;

    protected StudioFixture studio = null!;
    protected readonly HeadlessHost host = new();

    public virtual async Task InitializeAsync()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        studio = await StudioFixture.StartAsync();
        ServiceProvider.DefaultProvider.SetService<IHostedSessionTicket>(new HostedTicket(studio.HostedTicket(player)));
        Identity.cloudUserID = player;
    }

    public async Task DisposeAsync()
    {
        host.Runtime.Shutdown();
        host.Dispose();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        await studio.DisposeAsync();
    }

    protected void RunUntil(Func<bool> condition)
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
}
