using Engine.Diagnostics;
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

    /// <summary>
    /// This definition with what the data got wrong put right, each fault logged: groups that are missing or
    /// have no id are dropped, a weight that is not a finite number never wins, and absent properties are empty.
    /// None when the test has no id. Definitions come from the backend too, so they are outside input.
    /// </summary>
    public AbTestDefinition? Sanitize()
    {
        if (HashedString.IsNullOrEmpty(TestId))
        {
            Log.Error("[ABSystem] An A/B test without a \"TestId\" is skipped");
            return null;
        }
        Groups ??= [];
        if (Groups.RemoveAll(g => g is null || HashedString.IsNullOrEmpty(g.GroupId)) > 0)
            Log.Error($"[ABSystem] The A/B test {TestId} has groups without a \"GroupId\"; they are skipped");
        foreach (var group in Groups)
        {
            if (!float.IsFinite(group.Weight))
            {
                Log.Error($"[ABSystem] The group {group.GroupId} of the A/B test {TestId} has the weight {group.Weight}; it is never drawn");
                group.Weight = 0;
            }
            group.Properties ??= new SmartDictionary();
        }
        return this;
    }

    public bool ContainsGroup(HashedString? groupID) => Groups.Any(g => g.GroupId == groupID);
}
