using Newtonsoft.Json;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>A milestone of an event airport's ranks, with alternative reward lists in order of preference.</summary>
public class MilestoneRewardModel
{
    [JsonProperty("rank")]
    public int rankRequired;

    [JsonProperty("title")]
    public string? titleLoc;

    [JsonProperty("sec")]
    public string? secondaryLoc;

    [JsonProperty("preview")]
    public bool previewable;

    [JsonProperty("box")]
    public string? luggageSpriteID;

    [JsonProperty("items")]
    public List<List<Awardable>> awardableLists = [];

    /// <summary>The first list without an owned item; the last list when every one holds one.</summary>
    public List<Awardable> GetAwardables()
    {
        foreach (var list in awardableLists)
        {
            if (!OrviaRewardSystem.ContainsOwnedItems(list)) return list;
        }
        // Data gives every row at least one list; a row without any grants nothing rather than failing.
        return awardableLists.Count > 0 ? awardableLists[^1] : [];
    }
}
