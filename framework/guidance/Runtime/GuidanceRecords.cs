namespace Vantor.Guidance;

/// <summary>A target in the save entry "guidanceTargets"; absent members are left out.</summary>
[Newtonsoft.Json.JsonObject(ItemNullValueHandling = Newtonsoft.Json.NullValueHandling.Ignore)]
public sealed class GuidanceTargetRecord
{
    public string? id;
    public string? primaryActionID;
    public bool? completed;
    public bool? cancelled;
    public List<GuidanceActionRecord>? actions;

    public GuidanceActionRecord? FindAction(string? actionID) =>
        actionID is null ? null : actions?.FirstOrDefault(a => a is not null && a.id == actionID);
}

/// <summary>An action inside its target's record: its id, its start bypass and its state as a number.</summary>
[Newtonsoft.Json.JsonObject(ItemNullValueHandling = Newtonsoft.Json.NullValueHandling.Ignore)]
public sealed class GuidanceActionRecord
{
    public string? id;
    public bool? start;
    public GuidanceActionState? state;
}
