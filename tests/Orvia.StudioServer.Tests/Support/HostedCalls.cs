using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;

namespace Orvia.StudioServer.Tests;

/// <summary>The game's hosted backend client driven from a test: one request, its one answer.</summary>
public static class HostedCalls
{
    /// <summary>Sends one request through the client and delivers answers until it has its one answer.</summary>
    public static (T? Result, BackendError? Error) Ask<T>(HttpPlayFabClient client, Action<Action<T>, Action<BackendError>> request)
    {
        T? result = default;
        BackendError? error = null;
        var answers = 0;
        request(value => { result = value; answers++; }, failure => { error = failure; answers++; });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (answers == 0 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            client.DeliverAnswers();
            Thread.Sleep(1);
        }
        client.DeliverAnswers();
        Assert.Equal(1, answers);
        return (result, error);
    }

    public static BackendError? Do(HttpPlayFabClient client, Action<Action, Action<BackendError>> request) =>
        Ask<bool>(client, (done, failed) => request(() => done(true), failed)).Error;

    public static string LogIn(HttpPlayFabClient client, string device, bool create = true)
    {
        var (result, error) = Ask<LoginResult>(client, (ok, failed) => client.Login(new LoginRequest(PlayFabLinkKind.customId, device, create), ok, failed));
        Assert.Null(error);
        return result!.PlayFabId;
    }
}
