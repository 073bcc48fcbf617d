using System.Numerics;

namespace Vantor.Guidance;

/// <summary>
/// One placement of the pointer: the object it points at (by tag), where on that object it sits, and the
/// conditions that let it start and that finish it. The asset name is the action's id.
/// </summary>
public class GuidanceActionModel
{
    public string name = string.Empty;
    public List<string> requireCurrentViews = [];
    public bool persistCompletionState = true;
    public GuidanceConditionGroupInit startConditions = new(ConditionGroup.Operation.and);
    public GuidanceConditionGroupInit finishConditions = new(ConditionGroup.Operation.or);
    public AnchorPosition indicatorAnchorPosition = AnchorPosition.BottomMid;
    public Vector2 indicatorOffset;
    public bool attachToMainCanvas;
    public bool isVisibleOnButtonInteractable;
    public bool resetDelayOnButtonClick;
    public bool constantlyCheckForNewTagQueryMatch;
    public bool constantlyRefreshPositionWhenRunning;
    public bool isAlwaysLastSibling;
    public string indicatingToGameObjectTag = string.Empty;
    public float delayStartTime = 10f;
    public int gameObjectTagIndex;
    public int ancestorLevelToReparent;

    private HashedString[]? requiredViewIDs;
    private HashedString? tagID;

    /// <summary>The required views as ids, made once: the pointer's rules read them every frame.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public HashedString[] requiredViews => requiredViewIDs ??= (requireCurrentViews ?? []).Where(v => !string.IsNullOrEmpty(v)).Select(v => new HashedString(v)).ToArray();

    /// <summary>The tag as an id, made once: tag re-matching resolves it every frame.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public HashedString tagHash => tagID ??= new HashedString(indicatingToGameObjectTag ?? string.Empty);

    /// <summary>A new, uninitialised controller; a derived model may supply a derived controller.</summary>
    public virtual GuidanceActionController CreateController() => new();

    public override string ToString() => $"GuidanceActionModel({name})";
}
