using Newtonsoft.Json;

namespace Vantor.Testing;

/// <summary>One A/B test as the data describes it: its groups and the game versions it runs in.</summary>
public class AbTestDefinition
{
    [JsonProperty("TestId")] public HashedString? TestId;
    [JsonProperty("TriggerId")] public HashedString? TriggerId;
    [JsonProperty("Groups")] public List<AbTestGroup> Groups = [];
    [JsonProperty("MinimumGameVersion")] public string? MinimumGameVersion;
    [JsonProperty("MaximumGameVersion")] public string? MaximumGameVersion;

    /// <summary>Whether the game version lies within the bounds, both inclusive; a bound that does not parse is ignored.</summary>
    public bool IsUsable() => IsUsable(VantorInfo.gameVersion);

    public bool IsUsable(string gameVersion)
    {
        if (!Version.TryParse(gameVersion, out var version)) return true;
        if (Version.TryParse(MinimumGameVersion, out var minimum) && version < minimum) return false;
        return !(Version.TryParse(MaximumGameVersion, out var maximum) && version > maximum);
    }

    public bool ContainsGroup(HashedString? groupID) => Groups.Any(g => g.GroupId == groupID);
}
