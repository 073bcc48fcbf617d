using System.Collections;
using System.Text;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>The health check's answer: the server is up when <see cref="status"/> is exactly "OK".</summary>
public class ServerStatus
{
    public string? status;
}

/// <summary>
/// Checks at start-up that the device has a network and the studio backend's health check answers
/// "OK", and tells the player with a popup when not; closing the popup checks again. The health check
/// goes to the backend's own host and scheme. The game plays offline as well, so the check reports
/// ready after its first answer either way (at once while an embedded server is still starting), and
/// a check after the popup that fails again is only logged: a player without a network is told once
/// and can go on playing.
/// </summary>
[DependsOnSystem(typeof(LocalizationSystem))]
[DependsOnSystem(typeof(UISystem))]
public class InternetCheckSystem : BehaviourSystem<InternetCheckSystem>
{
    public const string LOCALIZATION_NO_INTERNET = "no_internet_error";
    public const string HEALTH_PATH = "/game/healthcheck";
    public const double TIMEOUT_SECONDS = 3;
    private const string LOG_PREFIX = "[InternetCheckSystem][CheckInternetConection] ";

    public bool isConectionAvailable;

    /// <summary>The full URL of the health check; empty: derived from the studio server's address once it is known.</summary>
    public string urlToCall = "";

    private bool popupShown;
    private bool checking;

    /// <summary>Health checks sent so far.</summary>
    public int checksSent { get; private set; }

    /// <summary>A check waits for the server's address or for its answer.</summary>
    public bool isChecking => checking;

    public bool isInternetAvailable => NetworkReachabilityExtensions.Current() != NetworkReachability.NotReachable;

    public override void InitializeSystem()
    {
        systemStatus = SystemStatus.initializing;
        CheckInternet();
    }

    /// <summary>The health check's URL from the server's base address: its scheme, host and port with the fixed path.</summary>
    public static string? HealthUrlFor(string? serverUrl)
    {
        if (string.IsNullOrEmpty(serverUrl)) return null;
        var absolute = serverUrl.Contains("://", StringComparison.Ordinal) ? serverUrl : "https://" + serverUrl;
        return Uri.TryCreate(absolute, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.GetLeftPart(UriPartial.Authority) + HEALTH_PATH
            : null;
    }

    public void CheckInternet()
    {
        // Whether the network reaches the server can be known only once its address is.
        if (ServiceProvider.DefaultProvider.TryGetService<IStudioServerAddress>(out var address) && address is { isSettled: false })
        {
            // An embedded server still starting must not hold the start: the check goes on behind it.
            systemStatus = SystemStatus.ready;
            if (!checking) StartRoutine(CheckWhenSettled(address));
            return;
        }
        if (!isInternetAvailable)
        {
            Fail(LOG_PREFIX + "error " + WebRequestResult.ConnectionError + " (no network)");
            return;
        }
        if (isConectionAvailable)
        {
            systemStatus = SystemStatus.ready;
            return;
        }
        if (!checking) StartRoutine(CheckRoutine());
    }

    private IEnumerator CheckWhenSettled(IStudioServerAddress address)
    {
        checking = true;
        try
        {
            while (!address.isSettled) yield return null;
        }
        finally
        {
            checking = false;
        }
        CheckInternet();
    }

    private IEnumerator CheckRoutine()
    {
        checking = true;
        try
        {
            var url = urlToCall;
            if (string.IsNullOrEmpty(url))
            {
                if (ServiceProvider.DefaultProvider.TryGetService<IStudioServerAddress>(out var address) && address is not null)
                    url = HealthUrlFor(address.url) ?? "";
            }
            if (string.IsNullOrEmpty(url))
            {
                Fail(LOG_PREFIX + "error " + WebRequestResult.ConnectionError + " (no studio server)");
                yield break;
            }
            checksSent++;
            var request = BackendWeb.Send(HttpMethod.Get, url, null, null, TIMEOUT_SECONDS);
            while (!request.IsCompleted) yield return null;
            var answer = request.Result;
            if (!answer.succeeded)
            {
                isConectionAvailable = false;
                Fail(LOG_PREFIX + "error " + answer.result);
                yield break;
            }
            ServerStatus? status;
            try
            {
                status = Vantor.JsonSerializer.DeserializeObject<ServerStatus?>(new UTF8Encoding(false, true).GetString(answer.body));
            }
            catch (Exception exception) when (exception is JsonException or DecoderFallbackException)
            {
                status = null;
            }
            if (status is null)
            {
                Fail(LOG_PREFIX + "the parser failed");
                yield break;
            }
            if (status.status != "OK")
            {
                Fail(LOG_PREFIX + "error ");
                yield break;
            }
            isConectionAvailable = true;
            systemStatus = SystemStatus.ready;
        }
        finally
        {
            checking = false;
        }
    }

    private void Fail(string line)
    {
        Log.Error(line);
        // The start goes on: the game plays offline.
        systemStatus = SystemStatus.ready;
        if (popupShown || UISystem.instance is not { } ui) return;
        popupShown = true;
        var controller = ui.Spawn(UIConstants.popup_simple_okay, new SmartDictionary
        {
            [SimplePopup.PARAM_BODY_LABEL] = LocalizationSystem.localizer[LOCALIZATION_NO_INTERNET],
        });
        controller.onDestroyed += _ => CheckInternet();
    }
}
