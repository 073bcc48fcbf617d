using Engine.Diagnostics;
using Vantor;
using Vantor.Cloud;
using Vantor.Testing;

namespace Orvia;

/// <summary>
/// The game's A/B tests: the local definitions completed by those published in the backend's title
/// data, new assignments at every rank-up of the current airport, and the airport suffix by which a
/// group selects variant static-data files.
/// </summary>
// Weak, so that a build without the backend still runs its local tests.
[DependsOnSystem(typeof(TitleCloudDataSystem), isWeak: true)]
public class OrviaABSystem : ABSystem
{
    public static readonly HashedString GroupPropAirportSuffix = "airportSuffix";
    public static readonly HashedString GroupPropDaysBeforeInterstitials = "daysBeforeInterstitials";
    public const string RANK_UP_TRIGGER_FORMAT = "{0}_rankup_{1}";

    /// <summary>The title-data key of the remote test definitions.</summary>
    public string playFabAbKey;

    public OrviaABSystem()
    {
        playFabAbKey = "ab_tests";
        currentSaveFormat = GameStateService.CURRENT_SAVE_FORMAT;
    }

    /// <summary>The framework's A/B system when it is the game's.</summary>
    public static new OrviaABSystem? instance => ABSystem.exists ? ABSystem.instance as OrviaABSystem : null;

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(AirportController.MESSAGE_AIRPORT_RANK_INCREASED, this, OnAirportRankIncreased);
    }

    public override void GetTestDefinitions(Action<List<AbTestDefinition>?> callback) => base.GetTestDefinitions(local =>
    {
        // Playing offline there is no title data to ask for; the local tests stand alone.
        if (!TitleCloudDataSystem.exists || !TitleCloudDataSystem.instance!.isLoggedIn)
        {
            callback(local ?? []);
            return;
        }
        TitleCloudDataSystem.instance!.GetTitleData([playFabAbKey], (_, data) =>
        {
            // Only the returned data counts: a failed request simply has none.
            if (data is not null && data.TryGetValue(playFabAbKey, out var json) && TryDeserializeTests(json) is { } remote)
                (local ??= []).AddRange(remote);
            callback(local ?? []);
        });
    });

    /// <summary>"_" and the first current group's "airportSuffix"; empty when no group sets one.</summary>
    public string GetAirportSuffix()
    {
        foreach (var (_, group) in GetCurrentGroups())
        {
            var suffix = group.Properties.GetValue<string?>(GroupPropAirportSuffix, null);
            if (suffix is not null) return "_" + suffix;
        }
        return string.Empty;
    }

    public void OnAirportRankIncreased()
    {
        var state = GameState.current;
        AssignNewGroups(string.Format(RANK_UP_TRIGGER_FORMAT, state.currentAirportID, state.playerRank));
    }

    public static List<AbTestDefinition>? TryDeserializeTests(string? json)
    {
        try
        {
            return JsonSerializer.DeserializeObject<List<AbTestDefinition>>(json ?? "");
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[OrviaABSystem] The remote A/B test definitions did not parse");
            return null;
        }
    }
}
