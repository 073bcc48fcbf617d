/*
 * Moves the server's clock past the login ticket's lifetime under a signed-in client, and checks
 * that the refused calls are answered as failures, not sent again, and lead to one new login.
 */
using Engine.Hosting;
using Vantor;
using Vantor.DravikBackend;

namespace Orvia.StudioServer.Tests;

/// <summary>The client against the real server when its login ticket runs out while the game plays on.</summary>
public sealed class LoginRenewalTests() : HostedClientTest("PLAYER01")
{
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
        // Made before another frame runs, so both calls carry the expired ticket; two refusals
        // must still bring logins to 2, not 3.
        client.AddScore(studio.EventNow, 20, (ok, _) => answers.Add(ok));
        RunUntil(() => answers.Count == 2 && logins == 2);
        client.AddScore(studio.EventNow, 30, (ok, _) => answers.Add(ok));
        RunUntil(() => answers.Count == 3);

        Assert.Equal([false, false, true], answers);
        Assert.Equal(2, logins);
        Assert.Equal(30, studio.Host.Store.FindEntry(studio.EventNow, Player)?.Score);
    }
}
