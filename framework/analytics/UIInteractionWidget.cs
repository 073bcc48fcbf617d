namespace Vantor.Analytics;

/// <summary>
/// Lets a button report a tap through "uiInteraction": bind <see cref="OnUIInteraction"/> to the button. The
/// location is the id of the UI entity the button sits in, or <see cref="locationFallback"/> where none gives one.
/// </summary>
public class UIInteractionWidget : BaseBehaviour
{
    public string action = "tap";
    public string type = "button";
    public string? locationFallback;

    /// <summary>The view whose entity names the location; by default the nearest one among the parents.</summary>
    public UIEntityView? locationEntity;

    /// <summary>When set and <see cref="locationEntity"/> is missing at start, it is looked up among the parents.</summary>
    public bool findEntityOnStart;

    protected override void OnCreate() => locationEntity ??= GetComponentInParent<UIEntityView>(includeInactive: true);

    protected override void OnStart()
    {
        if (findEntityOnStart && locationEntity is null) locationEntity = GetComponentInParent<UIEntityView>(includeInactive: true);
    }

    public void OnUIInteraction() => Messenger.Dispatch(CommonMessages.MESSAGE_UI_INTERACTION, new SmartDictionary
    {
        [CommonMessages.PARAM_UI_ACTION] = action,
        [CommonMessages.PARAM_UI_LOCATION] = locationEntity?.controller?.id?.originalString is { Length: > 0 } id ? id : locationFallback,
        [CommonMessages.PARAM_UI_NAME] = Name,
        [CommonMessages.PARAM_UI_TYPE] = type,
    });
}
