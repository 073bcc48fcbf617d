using System.Reflection;
using Engine.Diagnostics;
using Orvia.Analytics;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Analytics;

/// <summary>
/// The analytics handlers read message parameters that the rest of the game fills. Every message the game's
/// observer listens to, read from the bus's own registrations so a handler added later is covered without a
/// change here, is delivered to the observer with its parameters missing, null and of the wrong type. Each must
/// be handled by the handler itself: no exception, neither out of the delivery nor caught by the observer's
/// guard, and either a logged warning or error saying what was wrong or events and calls sent as usual (with
/// "unknown" where a value is missing). Bad input is never dropped silently.
/// </summary>
public sealed class AnalyticsBadParametersTests : IDisposable
{
    private readonly GameStart game = new();

    public AnalyticsBadParametersTests() => Assert.True(game.RunUntilLoaded());

    public void Dispose() => game.Dispose();

    /// <summary>The parameter names the game's messages carry: the senders' constants and those the handlers are known to read.</summary>
    private static readonly string[] ParameterKeys =
    [
        .. new[] { typeof(Vantor.Analytics.AnalyticsObserver).Assembly, typeof(OrviaAnalyticsObserver).Assembly }
            .SelectMany(assembly => assembly.GetTypes())
            .SelectMany(type => type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(field => field.IsLiteral && field.FieldType == typeof(string) && (field.Name.StartsWith("PARAM_") || field.Name.StartsWith("ARG_")))
            .Select(field => (string)field.GetRawConstantValue()!)
            .Concat(
            [
                "timeWarpID", "contentID", "rewards", "facilityController", "levelsBought", "skippedAnimation", "upgradeCurrencyProduced",
                "PARAM_COSMETIC_ID", "aircraftController", "context", "goal", "achievement", "goalController", "staffID", "workerModel",
                "economy_transaction_id", "cardsSpent", "currenySpent", "newRank", "cost", "cosmeticCostParamContext", "cosmeticCostParam",
                "eventObject", "eventData", "eventID", "rewardsGiven", "testID", "groupID", "WelcomeBackPopupReason", "welcomeBackDiamondCost",
                "attribution", "marlunePredictionObject", "controller", "request", "sdkInfo", "network", "response", "purchaseRequest",
                "sequenceModel", "clipModel", "uiName", "uiLocation", "uiAction", "uiType", "resolution", "authenticator", "previousID", "isNew",
                "errorType", "errorDescription",
            ])
            .Distinct(),
    ];

    // A plain object is of the wrong type for every parameter; a number for the texts and models. (A text is a
    // valid value of the many text parameters, where it is only an unusual one.)
    public static TheoryData<string> Cases => new() { "missing", "null", "number", "object" };

    private static SmartDictionary Parameters(string kind)
    {
        var parameters = new SmartDictionary();
        if (kind == "missing") return parameters;
        foreach (var key in ParameterKeys)
            parameters[key] = kind switch
            {
                "null" => null,
                "number" => -42,
                _ => new object(),
            };
        return parameters;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_observed_message_with_bad_parameters_is_reported_or_logged_never_thrown(string kind)
    {
        var observer = Assert.IsType<OrviaAnalyticsObserver>(OrviaAnalyticsObserver.instance);
        var messages = Messenger.MessagesObservedBy(observer).Select(m => m.originalString).Order(StringComparer.Ordinal).ToList();
        Assert.Contains("workerUpgraded", messages);
        Assert.Contains("mainScreenLoaded", messages);
        var file = Path.Combine(game.Data.Path, AnalyticsEventFile.FolderName, AnalyticsEventFile.FileName);
        var faults = new List<string>();

        foreach (var message in messages)
        {
            var linesBefore = File.Exists(file) ? File.ReadAllLines(file).Length : 0;
            using var log = new LogCapture();
            try
            {
                Messenger.DispatchTo(observer, message, Parameters(kind));
            }
            catch (Exception exception)
            {
                faults.Add($"{message}: {exception.GetType().Name} out of the dispatch: {exception.Message}");
                continue;
            }
            // The observer's guard catches what a handler throws: that handler did not check its input.
            if (log.Messages(LogLevel.Error).FirstOrDefault(m => m.Contains("Could not report")) is { } thrown)
            {
                faults.Add($"{message}: {thrown}");
                continue;
            }
            var logged = new[] { LogLevel.Warning, LogLevel.Error, LogLevel.Exception }.Any(level => log.Messages(level).Any());
            var sent = (File.Exists(file) ? File.ReadAllLines(file).Length : 0) > linesBefore;
            if (!logged && !sent) faults.Add($"{message}: dropped without a word");
        }

        Assert.True(faults.Count == 0, $"{faults.Count} of {messages.Count} messages with {kind} parameters:\n" + string.Join("\n", faults));
    }
}
