using Newtonsoft.Json;

namespace Vantor.Testing;

/// <summary>What callers see of an A/B group: its id and the properties it changes.</summary>
public interface IAbGroup
{
    HashedString? GroupId { get; }
    SmartDictionary Properties { get; }
}

/// <summary>One group of a test definition: its chance, the platforms it may go to and its properties.</summary>
public class AbTestGroup : IAbGroup
{
    [JsonProperty("GroupId")] public HashedString? GroupId { get; set; }
    [JsonProperty("Weight")] public float Weight;
    [JsonProperty("PlatformAllowList")] public List<Platform>? PlatformAllowList;
    [JsonProperty("Properties")] public SmartDictionary Properties { get; set; } = new();

    public bool CanAssignToGroup(PlayerInfo? player) =>
        Weight > 0 && (PlatformAllowList is not { Count: > 0 } || (player is not null && PlatformAllowList.Contains(player.Platform)));
}

/// <summary>A player's assignment as saved: a copy of the group taken when it was assigned.</summary>
public class ActiveTestGroup : IAbGroup
{
    [JsonProperty("GroupId")] public HashedString? GroupId { get; set; }
    [JsonProperty("Properties")] public SmartDictionary Properties { get; set; } = new();

    public static ActiveTestGroup CopyOf(IAbGroup group) => new() { GroupId = group.GroupId, Properties = group.Properties is null ? new SmartDictionary() : new SmartDictionary(group.Properties) };
}
