using Platform.Services;
using Vantor.DravikBackend;
using TestSupport;
using Vantor.BackendSupport.PlayFabSupport;
using static Orvia.StudioServer.Tests.HostedCalls;

namespace Orvia.StudioServer.Tests;

/// <summary>The hosted Login's limits, at one instance with its default limits: new accounts by client address, logins by identity.</summary>
public sealed class HostedLoginLimitTests
{
    public static TheoryData<string, int, int, int, int> Bursts => new()
    {
        // new accounts made one after another from one client, then logins of the first of them;
        // how many of each are answered (the rest refused as throttled)
        { "normal play: a first start, a renewal, the next start", 1, 2, 1, 2 },
        { "a burst of new accounts", 14, 0, 10, 0 },
        { "a burst of one identity's logins", 1, 9, 1, 5 },
        { "a client out of new accounts still logs its players in", 12, 3, 10, 3 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public async Task A_burst_of_logins_is_refused_as_throttled_and_normal_play_never_is(string what, int accounts, int logins, int accountsAnswered, int loginsAnswered)
    {
        using var folder = new TempFolder();
        await using var host = await StudioServerHost.StartAsync(new StudioServerOptions { DataDirectory = folder.Path, Log = _ => { } });
        var client = new HttpPlayFabClient(new FixedStudioServerAddress(host.Address));
        var refusals = new List<BackendError>();
        BackendError? Login(string device, bool create)
        {
            var error = Ask<LoginResult>(client, (ok, failed) => client.Login(new LoginRequest(PlayFabLinkKind.customId, device, create), ok, failed)).Error;
            if (error is not null) refusals.Add(error);
            return error;
        }

        var made = Enumerable.Range(0, accounts).Count(i => Login("device-" + i, true) is null);
        var answered = Enumerable.Range(0, logins).Count(_ => Login("device-0", false) is null);

        Assert.True((made, answered) == (accountsAnswered, loginsAnswered), $"{what}: {made} accounts made, {answered} logins answered");
        Assert.All(refusals, error => Assert.Equal((BackendError.SERVICE_UNAVAILABLE, "TooManyRequests"), (error.code, error.codeName)));
        // A refused new account is never made.
        Assert.Equal(accountsAnswered, Enumerable.Range(0, accounts).Count(i => host.BackendStore.FindLinkedAccount(PlayFabLinkKind.customId, "device-" + i) is not null));
    }
}
