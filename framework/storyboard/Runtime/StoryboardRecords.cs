namespace Vantor.Storyboard;

/// <summary>A sequence in the save entry "storyboardSequences"; absent members are left out.</summary>
[Newtonsoft.Json.JsonObject(ItemNullValueHandling = Newtonsoft.Json.NullValueHandling.Ignore)]
public sealed class StoryboardSequenceRecord
{
    public string? id;
    public string? primaryClipID;
    public bool? completed;
    public bool? cancelled;
    public List<StoryboardClipRecord>? clips;

    public StoryboardClipRecord? FindClip(HashedString? clipID) =>
        clipID is null ? null : clips?.FirstOrDefault(c => c is not null && c.id is not null && (HashedString)c.id == clipID);
}

/// <summary>A clip's saved progress: its conditions' numbers, its transitions' numbers and its bypass flag.</summary>
[Newtonsoft.Json.JsonObject(ItemNullValueHandling = Newtonsoft.Json.NullValueHandling.Ignore)]
public sealed class StoryboardClipRecord
{
    public string? id;
    public NumberConditionGroupSaveData? startSaveData;
    public NumberConditionGroupSaveData? cancelSaveData;
    public NumberConditionGroupSaveData? finishSaveData;
    public List<ClipTransitionRecord>? transitions;
    public bool? start;
}

[Newtonsoft.Json.JsonObject(ItemNullValueHandling = Newtonsoft.Json.NullValueHandling.Ignore)]
public sealed class ClipTransitionRecord
{
    public string? destClipID;
    public NumberConditionGroupSaveData? saveData;
}
