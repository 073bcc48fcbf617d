using Engine.Hosting;
using Engine.Scenes;
using Vantor;
using Vantor.DravikBackend;

namespace Orvia.StudioServer.Tests;

/// <summary>
/// The game's transport against the real server on loopback with faults injected between them:
/// every call ends in exactly one callback, in bounded time, and an answer it cannot read is an error.
/// </summary>
public sealed class TransportFaultTests : IAsyncLifetime
{
    private const string Player = "PLAYER01";

    /// <summary>Seconds a call may take: long enough for a loopback call, the process's first included, on a loaded machine.</summary>
    private const double CallTimeout = 30;

    /// <summary>Seconds the slow fault's call is given: well short of the fault's delay, so only the timeout can end it.</summary>
    private const double SlowCallTimeout = 4;
    private StudioFixture studio = null!;
    private FaultFront front = null!;
    private readonly HeadlessHost host = new();

    public async Task InitializeAsync()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        studio = await StudioFixture.StartAsync();
        front = await FaultFront.StartAsync(studio.Host.Address);
        HttpHelper.Instance.Url = front.Address;
        HttpHelper.Instance.timeoutSeconds = CallTimeout;
    }

    public async Task DisposeAsync()
    {
        host.Runtime.Shutdown();
        host.Dispose();
        await front.DisposeAsync();
        await studio.DisposeAsync();
    }

    private interface IAnswered
    {
        int count { get; }
    }

    private sealed class Outcome<T> : IAnswered
    {
        public readonly List<T> results = [];
        public readonly List<DravikBackendError> errors = [];
        public int count => results.Count + errors.Count;
    }

    private Outcome<T> Post<T>(string operation, RequestCommon request, Dictionary<string, string>? headers = null) where T : ResponseCommon
    {
        var outcome = new Outcome<T>();
        HttpHelper.Instance.PostCall<T>("game/orvia/" + operation, request, AuthType.LoginSession, outcome.results.Add, outcome.errors.Add, headers);
        return outcome;
    }

    /// <summary>Runs frames until every outcome has its answer, bounded in real time; then some more, to catch a second callback.</summary>
    private void RunUntilAnswered(params IAnswered[] outcomes)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (outcomes.Any(o => o.count == 0) && clock.Elapsed < TimeSpan.FromSeconds(2 * CallTimeout))
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        host.RunFrames(5);
    }

    private Outcome<AuthenticateResponse> Login() =>
        Post<AuthenticateResponse>("login", new AuthenticateRequest { UserID = Player },
            new Dictionary<string, string> { [DravikBackendData.HOSTED_TICKET_HEADER] = studio.HostedTicket(Player) });

    public static TheoryData<Fault> TransportFaults => new()
    {
        Fault.Slow, Fault.ServerError, Fault.Truncated, Fault.NotJson, Fault.BadData, Fault.DataNotText, Fault.MissingMembers, Fault.Dropped,
    };

    [Theory]
    [MemberData(nameof(TransportFaults))]
    public void A_fault_on_the_way_ends_the_call_in_one_transport_error_and_the_next_call_succeeds(Fault fault)
    {
        var login = Login();
        RunUntilAnswered(login);
        Assert.Single(login.results);
        front.fault = fault;
        if (fault == Fault.Slow) HttpHelper.Instance.timeoutSeconds = SlowCallTimeout;

        var spoiled = Post<EventsResponse>("getevents", new EventsRequest());
        RunUntilAnswered(spoiled);
        front.fault = Fault.None;
        HttpHelper.Instance.timeoutSeconds = CallTimeout;
        var clean = Post<EventsResponse>("getevents", new EventsRequest());
        RunUntilAnswered(clean);

        var error = Assert.Single(spoiled.errors);
        Assert.Empty(spoiled.results);
        Assert.Equal((400, "BadRequest", ErrorCode.ServiceUnavailable), (error.HttpCode, error.HttpStatus, error.Code));
        Assert.Equal(2, Assert.Single(clean.results).EventList.Count);
    }

    public static TheoryData<Fault, int, string, ErrorCode> EnvelopeRefusals => new()
    {
        // An OK that is not exactly "OK" is a refusal; the server's own refusal keeps its members.
        { Fault.LowerCaseStatus, 200, "ok", ErrorCode.ServiceUnavailable },
        { Fault.Maintenance, 503, "ServiceUnavailable", ErrorCode.ServiceUnavailable },
    };

    [Theory]
    [MemberData(nameof(EnvelopeRefusals))]
    public void An_envelope_that_is_no_success_reaches_the_error_callback_with_its_members(Fault fault, int code, string status, ErrorCode errorCode)
    {
        var login = Login();
        RunUntilAnswered(login);
        Assert.Single(login.results);
        front.fault = fault;

        var refused = Post<EventsResponse>("getevents", new EventsRequest());
        RunUntilAnswered(refused);

        var error = Assert.Single(refused.errors);
        Assert.Empty(refused.results);
        Assert.Equal((code, status, errorCode), (error.HttpCode, error.HttpStatus, error.Code));
    }

    [Fact]
    public void The_first_call_sends_no_ticket_and_calls_after_the_login_send_it_back_under_Set_Cookie()
    {
        var before = Post<EventsResponse>("getevents", new EventsRequest());
        RunUntilAnswered(before);
        var login = Login();
        RunUntilAnswered(login);
        var after = Post<EventsResponse>("getevents", new EventsRequest());
        RunUntilAnswered(after);

        Assert.Equal(401, Assert.Single(before.errors).HttpCode);
        Assert.Single(login.results);
        Assert.Single(after.results);
    }

    [Fact]
    public void Overlapping_calls_each_get_their_own_answer()
    {
        var login = Login();
        RunUntilAnswered(login);
        var running = studio.EventNow;
        front.fault = Fault.Slow;
        front.operation = "getUserScoreByRank";
        front.slowness = TimeSpan.FromMilliseconds(300);

        var slow = Post<GetUserByPositionResponse>("getUserScoreByRank", new GetUserScoreByPositionRequest { EventID = running, UserID = Player, Position = 1 });
        var quick = Post<GetUserLeaderboardResponse>("getLeaderboardUser", new GetUserLeaderboardRequest { EventID = running, UserID = Player });
        RunUntilAnswered(slow, quick);

        // Not on a board yet: the standing has no user, and the place asked is past the board's end.
        Assert.Null(Assert.Single(quick.results).User);
        Assert.Equal(400, Assert.Single(slow.errors).HttpCode);
        Assert.Empty(slow.results);
    }

    [Fact]
    public void A_call_whose_host_goes_away_still_answers_its_caller_once()
    {
        front.fault = Fault.Slow;
        var pending = Post<EventsResponse>("getevents", new EventsRequest());
        host.RunFrame();

        EngineObject.Destroy(HttpHelper.Instance.SceneObject);
        host.RunFrames(3);

        Assert.Single(pending.errors);
    }
}
