/*
 * Stands in for the draw and aircraft deal systems so that handler tests decide the outcome and
 * see what was asked. A test fills the lists before it grants an item; the overrides answer from
 * them without any randomness and note the arguments in Calls or Deals. Both systems report ready
 * as soon as they are initialized.
 */
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

/// <summary>A draw system whose pools, draws, stacks and star conversion the test sets; it records every draw asked for.</summary>
public sealed class ScriptedGachaponSystem : OrviaGachaponSystem
{
    public List<GachaponItem> SourceItems { get; } = [];

    public List<GachaponItem> Draws { get; } = [];

    public List<GachaponItem> CardDraws { get; } = [];

    public List<GachaponStackData> Stacks { get; } = [];

    public List<int> StarConversion { get; } = [];

    public List<(string Draw, HashedString? GachaponID, int Pulls, int Rank)> Calls { get; } = [];

    public override void InitializeSystem() => systemStatus = SystemStatus.ready;

    /// <summary>
    /// Hands out a copy, so a caller that changes its list leaves the scripted one alone.
    /// </summary>
    public override List<GachaponItem> GetSourceItemsFromGachapon(HashedString? gachaponID, IGachaponPullData data) => [.. SourceItems];

    public override List<GachaponStackData> GetValidGachaponStackData(GachaponModel? model, IGachaponPullData data) => [.. Stacks];

    /// <summary>
    /// Returns the scripted draws whatever the number of pulls; the number is only recorded. This
    /// is no iterator, so the call is noted even if the result is never enumerated.
    /// </summary>
    public override IEnumerable<GachaponItem> PullFromGachaponModel(IGachaponPullData data, int amountOfPulls)
    {
        Record("reward", data, amountOfPulls);
        return Draws;
    }

    public override IEnumerable<GachaponItem> PullForCardGachapon(IGachaponPullData data, int amountOfPulls)
    {
        Record("card", data, amountOfPulls);
        return CardDraws;
    }

    /// <summary>
    /// The rarity's number is the index: with [1, 5, 6, 15, 30], rarity 1 gives 5. An index past
    /// the end gives null, so an empty list means no conversion.
    /// </summary>
    public override int? GetStarConversion(Rarity rarity) => (int)rarity < StarConversion.Count ? StarConversion[(int)rarity] : null;

    /// <summary>
    /// The cast throws for pull data that is not terminal; without a model the recorded id is null.
    /// </summary>
    private void Record(string draw, IGachaponPullData data, int pulls) =>
        Calls.Add((draw, data.GetGachaponModel()?.gachaID, pulls, ((TerminalGachaponPullData)data).rank));

    /// <summary>A drawn item granting the given rewards.</summary>
    public static GachaponItem Item(string id, params Awardable[] rewards) => new(id, "common", 1, null, [.. rewards]);
}

/// <summary>A deal system that records the deals asked for.</summary>
public sealed class RecordingAircraftDealSystem : AircraftDealSystem
{
    public List<(HashedString? AircraftID, bool ShowInterstitial)> Deals { get; } = [];

    public override void InitializeSystem() => systemStatus = SystemStatus.ready;

    public override bool GiveDealForAircraft(HashedString? aircraftID, bool showInterstitial)
    {
        Deals.Add((aircraftID, showInterstitial));
        return true;
    }
}
