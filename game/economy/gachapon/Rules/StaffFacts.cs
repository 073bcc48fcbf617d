using Vantor;

namespace Orvia.Economy;

/// <summary>What the game's rules read of a drawn item: the staff id its first reward names and that member's facts at the current airport.</summary>
internal static class StaffFacts
{
    /// <summary>The first component of the item's first reward; none when the item has no reward.</summary>
    public static HashedString? StaffID(GachaponItem item) =>
        item.rewards is { Count: > 0 } rewards && rewards[0].components is { Length: > 0 } components && !string.IsNullOrEmpty(components[0])
            ? components[0]
            : null;

    public static bool HasRewards(GachaponItem item) => item.rewards is { Count: > 0 };

    public static AirportController? Airport => GameState.current.currentAirport;

    public static WorkerModel? Worker(HashedString? staffID) =>
        staffID is null ? null : Airport?.model?.workerModels?.GetValueOrDefault(staffID);

    /// <summary>The airport's staff ranks hold an entry for the member.</summary>
    public static bool HasRankEntry(HashedString? staffID) =>
        staffID is not null && Airport?.staffRanks.ContainsKey(staffID) == true;

    /// <summary>The member has a staff rank entry of 0 or more.</summary>
    public static bool IsOwned(HashedString? staffID) =>
        staffID is not null && Airport is { } airport && airport.staffRanks.TryGetValue(staffID, out var rank) && rank >= 0;

    public static int Rank(IGachaponPullData data) => data is TerminalGachaponPullData terminal ? terminal.rank : 0;
}
