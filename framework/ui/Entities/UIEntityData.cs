namespace Vantor;

/// <summary>
/// The static description of one screen, popup or overlay: which template makes it, which layer takes
/// it, what it blocks and how it waits for the player's attention. Records are values: <see cref="Copy"/>
/// gives an independent record, so a caller may change a copy before spawning it.
/// </summary>
public sealed class UIEntityData
{
    public HashedString id = new(string.Empty);

    /// <summary>Path of the object template that builds the entity.</summary>
    public string templateID = string.Empty;

    /// <summary>"/"-separated path of the receiving layer, from a top-level layer down.</summary>
    public string layerID = string.Empty;

    /// <summary>Layer path, "/", blocker name; empty for none.</summary>
    public string blockerID = string.Empty;

    public bool consumesUserAttention;

    /// <summary>Kept with the record for data compatibility; nothing reads it.</summary>
    public bool requiresUserAttention;

    /// <summary>Priority of a queued spawn; lower runs first.</summary>
    public int userAttentionPriority;

    /// <summary>View name pushed on every distraction monitor while the entity lives; empty for none.</summary>
    public string viewName = string.Empty;

    /// <summary>When not empty, the spawn waits until one of these views is current.</summary>
    public List<HashedString>? requiredCurrentViews;

    public List<HashedString>? tags;

    /// <summary>Default spawn arguments; the caller's arguments are written over them.</summary>
    public Dictionary<HashedString, object?>? arguments;

    public bool hasRequiredCurrentViews => requiredCurrentViews is { Count: > 0 };

    public bool HasTag(HashedString tag) => tags is not null && tags.Contains(tag);

    /// <summary>A record whose fields and lists are its own; argument values themselves are shared.</summary>
    public UIEntityData Copy() => new()
    {
        id = id,
        templateID = templateID,
        layerID = layerID,
        blockerID = blockerID,
        consumesUserAttention = consumesUserAttention,
        requiresUserAttention = requiresUserAttention,
        userAttentionPriority = userAttentionPriority,
        viewName = viewName,
        requiredCurrentViews = requiredCurrentViews is null ? null : [.. requiredCurrentViews],
        tags = tags is null ? null : [.. tags],
        arguments = arguments is null ? null : new Dictionary<HashedString, object?>(arguments),
    };

    /// <summary>Fills what the data left out or wrote as null with the defaults, so readers need no null checks.</summary>
    internal UIEntityData Normalized()
    {
        id ??= new HashedString(string.Empty);
        templateID ??= string.Empty;
        layerID ??= string.Empty;
        blockerID ??= string.Empty;
        viewName ??= string.Empty;
        requiredCurrentViews?.RemoveAll(HashedString.IsNullOrEmpty);
        tags?.RemoveAll(HashedString.IsNullOrEmpty);
        return this;
    }

    public override string ToString() => $"UIEntityData({id})";
}
