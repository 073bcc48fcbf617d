/*
 * Checks the studio backend client without a server: the login and its retries, the user it logs
 * in as, and how addresses, errors and error codes are read. The login tests start the real system
 * with settings that note the time of each attempt, then drive the host in long frames so that
 * minutes of waiting pass quickly. The other tests call the helpers directly. Message observers,
 * the service provider and the build flag are static, so they are reset or put back around the
 * tests.
 */
using Engine.Hosting;
using Engine.Scenes;
using Vantor.BackendSupport.Core;
using Vantor.DravikBackend;

namespace Vantor.Tests.StudioBackend;

/// <summary>The studio backend client's login: ready after the first answer, retries that wait longer each time, and the user it claims.</summary>
public sealed class StudioClientTests : IDisposable
{
    /// <summary>
    /// Notes the time before passing the call on, so an attempt is counted even if it fails at
    /// once.
    /// </summary>
    private sealed class CountingData : DravikBackendData
    {
        public readonly List<double> loginTimes = [];

        public override void Login(bool forgetLastLogin)
        {
            loginTimes.Add(Engine.Time.UnscaledTimeSinceStart);
            base.Login(forgetLastLogin);
        }
    }

    private readonly HeadlessHost host = new();
    private readonly TestSupport.TemporaryDataFolder data = new();

    /// <summary>
    /// Clears what earlier tests may have left in the static registries before a system is started.
    /// </summary>
    public StudioClientTests()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    /// <summary>
    /// The runtime shuts down first, while the host and the data folder it may still use exist.
    /// </summary>
    public void Dispose()
    {
        host.Runtime.Shutdown();
        host.Dispose();
        data.Dispose();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    private (DravikBackendSystem System, CountingData Data) StartWithoutServer()
    {
        var loader = new SceneObject("Loader").AddComponent<SystemLoader>();
        loader.startDelay = 0;
        var holder = new SceneObject("Backend");
        // The holder is inactive while the component is added, so the settings are in place before
        // the system wakes on activation.
        holder.SetActive(false);
        var system = holder.AddComponent<DravikBackendSystem>();
        var settings = new CountingData { gameID = "orvia" };
        system.dataSettings = settings;
        holder.SetActive(true);
        return (system, settings);
    }

    [Fact]
    public void A_failed_login_reports_ready_and_retries_after_60_then_120_then_180_seconds()
    {
        var (system, settings) = StartWithoutServer();

        Assert.True(host.RunUntil(() => system.systemStatus == SystemStatus.ready, 60));
        // One-second frames covering the three waits, 360 seconds together, with 5 to spare.
        for (var second = 0; second < 60 + 120 + 180 + 5; second++) host.RunFrame(1.0);

        var first = settings.loginTimes[0];
        // The times count from the first login, so the waits add up: 60, then 60 + 120 = 180, then
        // 180 + 180 = 360.
        Assert.Equal([60.0, 180, 360], settings.loginTimes.Skip(1).Take(3).Select(t => Math.Round(t - first)));
        Assert.False(system.dataSettings.isLogin);
    }

    [Fact]
    public void The_hundredth_failure_schedules_no_further_login()
    {
        var (system, settings) = StartWithoutServer();
        // Leaves room for two failures. The first login brings the count to one below the limit
        // and still schedules a retry; the second reaches the limit and schedules none.
        system.retryCount = DravikBackendSystem.MAX_LOGIN_RETRY - 2;

        Assert.True(host.RunUntil(() => system.systemStatus == SystemStatus.ready, 60));
        // A thousand frames of 100 seconds let the one scheduled retry come due and would reveal a
        // third.
        for (var second = 0; second < 100_000; second += 100) host.RunFrame(100.0);

        Assert.Equal(2, settings.loginTimes.Count);
        Assert.Equal(DravikBackendSystem.MAX_LOGIN_RETRY, system.retryCount);
    }

    [Theory]
    [InlineData(false, false, "PLAYER")]
    [InlineData(true, false, DravikBackendData.DEBUG_USER_ID)]
    [InlineData(true, true, "PLAYER")]
    public void The_debugging_user_is_claimed_only_outside_production_builds(bool debugging, bool production, string expected)
    {
        var previous = VantorInfo.isProductionBuild;
        Identity.cloudUserID = "PLAYER";
        VantorInfo.isProductionBuild = production;
        // The flag is static, so it is put back even when the check fails; later tests would
        // otherwise see the wrong kind of build.
        try
        {
            Assert.Equal(expected, new DravikBackendData { debugging = debugging }.LoginUserID());
        }
        finally
        {
            VantorInfo.isProductionBuild = previous;
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:5000/", "game/orvia/login", "http://127.0.0.1:5000/game/orvia/login")]
    [InlineData("studio.example.com/api/", "game/orvia/login", "https://studio.example.com/api/game/orvia/login")]
    [InlineData("https://studio.example.com/", "game/x", "https://https://studio.example.com/game/x")]
    public void The_full_url_joins_the_address_and_the_path_with_https_unless_the_address_is_plain_http(string url, string path, string expected)
    {
        var transport = HttpHelper.Instance;
        transport.Url = url;

        Assert.Equal(expected, transport.GetFullUrl(path));
    }

    /// <summary>
    /// Each member is taken on its own: a body with only a code keeps that code, while status and
    /// error code fall back. Without an error message the whole body becomes the message, which
    /// also covers text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"code":403,"status":"Forbidden","errorCode":1,"errorMessage":"no"}""", 403, "Forbidden", ErrorCode.Unknown, "no")]
    [InlineData("""{"code":200}""", 200, "BadRequest", ErrorCode.ServiceUnavailable, """{"code":200}""")]
    [InlineData("""{}""", 400, "BadRequest", ErrorCode.ServiceUnavailable, "{}")]
    [InlineData("Request timeout", 400, "BadRequest", ErrorCode.ServiceUnavailable, "Request timeout")]
    public void An_error_takes_the_members_a_refusal_has_and_the_transports_values_for_the_rest(string body, int code, string status, ErrorCode errorCode, string message)
    {
        var error = DravikBackendError.Generate("game/orvia/addscore", body, null);

        Assert.Equal((code, status, errorCode, message), (error.HttpCode, error.HttpStatus, error.Code, error.Message));
        Assert.StartsWith("game/orvia/addscore PlayFabError(", error.ToString());
    }

    /// <summary>
    /// A text without a match gives 0. A number is converted to its value, 77, but is logged as
    /// well because it names no member.
    /// </summary>
    [Theory]
    [InlineData("accountbanned", BackendServiceErrorCode.AccountBanned, false)]
    [InlineData("no such code", (BackendServiceErrorCode)0, true)]
    [InlineData("77", (BackendServiceErrorCode)77, true)]
    public void An_error_code_is_read_from_its_name_ignoring_case_and_a_text_naming_none_is_logged(string text, BackendServiceErrorCode expected, bool logged)
    {
        // Capturing starts before the call, as only what is logged from here on is seen.
        using var log = new LogCapture();

        Assert.Equal(expected, BackendServiceLogin.GetErrorCodeFromString(text));
        Assert.Equal(logged, log.Messages(LogLevel.Error).Any());
    }
}
