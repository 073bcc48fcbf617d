/*
 * Runs one tooltip copy through its life: create hidden, wait, show, destroy. Pointer events or
 * outside code call StartShowRoutine, which clears the previous copy and starts ShowAfterDelay;
 * that routine builds the copy with CreateTooltipObject and reveals it with ShowTooltip.
 * ShowTooltip may start the timed close and selects the spawner's object, so a later deselect
 * closes the tooltip. HideTooltip is the common exit: it stops both routines and resets
 * tooltipObj, tipScript and isActive. Label tokens gather in three replacers that outlive a single
 * opening.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;

namespace Vantor.UI;

/// <summary>
/// Opens a copy of a tooltip template next to its element on hover, hold or click (or from code),
/// keeps it on screen, fills its text from a localisation key with token values, and closes it after
/// the template's delay, when the pointer leaves, or when a tap lands elsewhere. At most one tooltip
/// per spawner exists; every opening starts with a close.
/// </summary>
public class TooltipSpawner : BaseBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IDeselectHandler
{
    public Tooltip? tooltip;
    public RectTransform? _tooltipContainer;
    public bool pointerEnabled;
    public PivotPosition anchorPosition;
    public Vector2 toolTipOffset;
    public float ToolTipMaxWidth;
    public TooltipHandleType tooltipHandle;
    public string? localizationTooltipLabelKey;
    public bool applyLocalizationToTheText = true;
    public List<KeyNumberReplacer> numberLocalizationKeys = [];
    public List<KeyNumberReplacer> shortNumberLocalizationKeys = [];
    public List<KeyTextReplacer> textReplacerLocalizationKeys = [];
    public bool attachToMainCanvas;
    public bool shouldWaitForInit;

    public Tooltip? tipScript;
    public SceneObject? tooltipObj;
    public bool isActive;

    private NumberReplacer? numberReplacer;
    private ShortNumberReplacer? shortNumberReplacer;
    private TextReplacer? textReplacer;
    private Routine? showRoutine;
    private Routine? hideRoutine;
    private List<Func<TooltipSpawner, bool>>? shouldShowPredicates = [];

    public RectTransform? tooltipContainer => _tooltipContainer ?? SceneObject.GetRectTransform();

    /// <summary>Raised each time the tooltip appears (after its show delay), for the owner's sound.</summary>
    public event Action<TooltipSpawner>? onTooltipShown;

    /// <summary>Asked before an opening; with several, the last one added answers.</summary>
    public event Func<TooltipSpawner, bool> onShouldShowTooltip
    {
        add => (shouldShowPredicates ??= []).Add(value);
        remove => shouldShowPredicates?.Remove(value);
    }

    /// <summary>
    /// Without predicates the tooltip may open; otherwise list[^1] alone decides and earlier ones
    /// are not called. Only the pointer handlers ask, so StartShowRoutine called from code skips
    /// this check.
    /// </summary>
    private bool MayShow() => shouldShowPredicates is not { Count: > 0 } list || list[^1](this);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (tooltipHandle == TooltipHandleType.Hover && MayShow()) StartShowRoutine();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // The "or" belongs to the pattern, so MayShow applies to Hold and Click alike.
        if (tooltipHandle is TooltipHandleType.Hold or TooltipHandleType.Click && MayShow()) StartShowRoutine();
        eventData.Use();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // A Click tooltip outlives the release and the pointer leaving; it closes by deselection,
        // by its timer or from code.
        if (tooltipHandle is TooltipHandleType.Hover or TooltipHandleType.Hold) HideTooltip();
        eventData.Use();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (tooltipHandle is TooltipHandleType.Hover or TooltipHandleType.Hold) HideTooltip();
    }

    public virtual void OnDeselect(EventData eventData) => HideTooltip();

    protected override void OnDestroy()
    {
        // The copy may sit under another container or the canvas, where destroying this object
        // would not take it along, so it is destroyed explicitly.
        HideTooltip();
        base.OnDestroy();
        shouldShowPredicates = null;
        onTooltipShown = null;
    }

    public void StartShowRoutine()
    {
        HideTooltip();
        showRoutine = StartRoutine(ShowAfterDelay(tooltip?.GetTimerToShowTooltip() ?? 0f));
    }

    private IEnumerator ShowAfterDelay(float delay)
    {
        // The copy is built before the delay, still inactive, so that tipScript exists for the
        // initialisation wait below. That wait has no time limit: it checks once per frame until
        // the tooltip reports ready or HideTooltip stops the routine.
        CreateTooltipObject();
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (shouldWaitForInit)
        {
            while (tipScript is null || !tipScript.IsAlive || !tipScript.IsInitialized()) yield return null;
        }
        // Cleared before showing, so a HideTooltip call from an onTooltipShown handler does not
        // stop the routine it is running in.
        showRoutine = null;
        ShowTooltip();
    }

    public void HideTooltip()
    {
        StopRoutineInSlot(ref showRoutine);
        StopRoutineInSlot(ref hideRoutine);
        if (tooltipObj is not null) EngineObject.Destroy(tooltipObj);
        tooltipObj = null;
        tipScript = null;
        isActive = false;
    }

    public void CreateTooltipObject()
    {
        // A live copy is kept as it is; only a missing or destroyed one is built anew.
        if (tooltipObj is not null && tooltipObj.IsAlive) return;
        if (tooltip is null || !tooltip.IsAlive || tooltipContainer is not { } container) return;
        // Set at creation, so IsTooltipObjectActive already answers true during the show delay,
        // while the copy is still hidden.
        isActive = true;
        var own = SceneObject.RequireRectTransform();
        var offset = TooltipTools.GetOffsetForTooltip(anchorPosition, own.Rect.Size, toolTipOffset);
        var screenPoint = new Vector2(Transform.Position.X, Transform.Position.Y);

        SceneObject parent = container.SceneObject;
        // The canvas search starts at this object's parent; if there is no parent or no canvas
        // above it, the container stays the parent.
        if (attachToMainCanvas && SceneObject.Parent?.GetComponentInParent<Canvas>() is { } canvas) parent = canvas.SceneObject;
        var copy = EngineObject.Instantiate(tooltip.SceneObject, parent);
        copy.SetActive(false);
        var copyRect = copy.RequireRectTransform();
        var space = parent.RequireRectTransform();
        // LocalPosition counts from the parent, so the element's screen position is converted into
        // the space of whichever parent was chosen before the offset is added.
        space.ScreenPointToLocal(screenPoint, out var localPoint);
        copyRect.LocalPosition = new Vector3(offset + localPoint, 0f);

        tipScript = copy.GetComponent<Tooltip>();
        tooltipObj = copy;
        tipScript?.SetPointer(anchorPosition, pointerEnabled);
        tipScript?.ReplaceTooltipLabel(LabelText());
        // The value replaces the template's SizeDelta.X rather than capping it; 0 or less keeps
        // the template's own.
        if (ToolTipMaxWidth > 0f) copyRect.SizeDelta = copyRect.SizeDelta with { X = ToolTipMaxWidth };
        // Comes last because it measures the corners, which depend on the position and width set
        // above.
        RepositionToScreenBounds();
    }

    private string LabelText()
    {
        var key = localizationTooltipLabelKey ?? string.Empty;
        // Without localisation the key itself is the text shown.
        if (!applyLocalizationToTheText) return key;
        numberReplacer ??= new NumberReplacer();
        shortNumberReplacer ??= new ShortNumberReplacer();
        textReplacer ??= new TextReplacer();
        // Scene entries are assigned at each opening into the same replacers the Add methods fill,
        // so tokens from both sources reach the localizer.
        foreach (var entry in numberLocalizationKeys) numberReplacer[entry.key] = entry.value;
        foreach (var entry in shortNumberLocalizationKeys) shortNumberReplacer[entry.key] = entry.value;
        foreach (var entry in textReplacerLocalizationKeys) textReplacer[entry.key] = entry.value;
        return LocalizationSystem.localizer.Localize(key, textReplacer, shortNumberReplacer, numberReplacer);
    }

    public void ShowTooltip()
    {
        if (tooltipObj is null || !tooltipObj.IsAlive) return;
        tooltipObj.SetActive(true);
        onTooltipShown?.Invoke(this);
        // The closing delay counts from the moment of showing, not from the start of the show
        // delay.
        var hideAfter = tooltip?.GetTimerToHideTooltip() ?? 0f;
        if (hideAfter > 0f) hideRoutine = StartRoutine(HideAfter(hideAfter));
        // Selecting the spawner's object is what makes a tap elsewhere arrive as OnDeselect.
        EventSystem.Current?.SetSelected(SceneObject);
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Cleared first because HideTooltip stops the routine in this slot, which would be the one
        // now running.
        hideRoutine = null;
        HideTooltip();
    }

    /// <summary>Moves the tooltip back inside the screen when a corner pokes out.</summary>
    public void RepositionToScreenBounds()
    {
        if (tooltipObj?.GetRectTransform() is not { } rect) return;
        var screen = EngineRuntime.Current?.ScreenSize ?? new Vector2(540, 960);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float dx = 0f, dy = 0f;
        foreach (var corner in corners)
        {
            // The shift is the distance back to the crossed edge: on a screen 540 wide, corners at
            // x 500 and 620 give dx = 540 - 620 = -80, moving the panel to 420 through 540.
            if (corner.X < 0f) dx = 0f - corner.X;
            else if (corner.X > screen.X) dx = screen.X - corner.X;
            if (corner.Y < 0f) dy = 0f - corner.Y;
            else if (corner.Y > screen.Y) dy = screen.Y - corner.Y;
        }
        if (dx != 0f || dy != 0f) rect.Position += new Vector3(dx, dy, 0f);
    }

    public void SetLocalizationKey(string key, bool localizeText)
    {
        // Only stored here; an open tooltip keeps its text, and the next CreateTooltipObject reads
        // the new key.
        localizationTooltipLabelKey = key;
        applyLocalizationToTheText = localizeText;
    }

    /// <summary>
    /// The pairs are copied into the spawner's own replacer and stay for later openings. They are
    /// read when the copy is created, so add them before opening.
    /// </summary>
    public void AddTextReplacement(TextReplacer replacements)
    {
        textReplacer ??= new TextReplacer();
        foreach (var pair in replacements) textReplacer.Add(pair.Key, pair.Value);
    }

    public void AddNumberReplacement(NumberReplacer replacements)
    {
        numberReplacer ??= new NumberReplacer();
        foreach (var pair in replacements) numberReplacer.Add(pair.Key, pair.Value);
    }

    public void AddShortNumberReplacement(ShortNumberReplacer replacements)
    {
        shortNumberReplacer ??= new ShortNumberReplacer();
        foreach (var pair in replacements) shortNumberReplacer.Add(pair.Key, pair.Value);
    }

    /// <summary>Writes a new text into the open tooltip only; later openings use the spawner's own key again.</summary>
    public void ChangeTooltipLabel(string loc, TextReplacer? textReplacerParam, NumberReplacer? numberReplacerParam)
    {
        // Only the replacers passed in are used; tokens stored on the spawner do not reach this
        // text.
        var formatters = new List<ITextFormatter>();
        if (textReplacerParam is not null) formatters.Add(textReplacerParam);
        if (numberReplacerParam is not null) formatters.Add(numberReplacerParam);
        var text = LocalizationSystem.localizer.Localize(loc, [.. formatters]);
        if (tooltipObj is not null && tooltipObj.IsAlive) tipScript?.ReplaceTooltipLabel(text);
    }

    public Tooltip? GetTooltipScipt() => tipScript;

    public bool IsTooltipObjectActive() => isActive;
}
