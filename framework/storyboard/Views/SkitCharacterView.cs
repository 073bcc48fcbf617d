/*
 * Shows one skit character by applying a SkitCharacterModel to an image and two nested rectangles.
 * Initialize is the entry point: an unchanged or empty image id goes straight to placement and an
 * animated active state, while a new one goes through InitializeImage and FinishWithSprite, which
 * jump to the state. Placement has to come before activeness, because InitializePosition writes
 * the full model scale and InitializeActiveness then applies the speaker factor. The two blends
 * run as routines whose handles are kept, so that a later call can stop them. Pan and its two
 * wrappers are separate routines that subclasses or callers start.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Vantor.Storyboard;

/// <summary>
/// One character of a skit, shown as one sprite: placed and scaled by its model, dimmed and shrunk while it
/// is not the speaker, eased between the two over a short while, and able to slide in and out from the
/// screen edges.
/// </summary>
public class SkitCharacterView : BaseBehaviour
{
    /// <summary>
    /// These keys are looked up in the arguments by the paperdoll subclass, where a missing entry
    /// counts as true. The first gates both directions; the other two each gate one.
    /// </summary>
    public const string ARG_ANIMATE_IN_OUT = "animateSkitCharactersInOut";
    public const string ARG_ANIMATE_IN = "animateSkitCharactersIn";
    public const string ARG_ANIMATE_OUT = "animateSkitCharactersOut";

    public Image? characterImage;
    public bool matchImageSize;
    public RectTransform? contentTransform;
    public RectTransform? containerTransform;
    public CanvasGroup? canvasGroup;
    public float panDuration = 0.4f;
    /// <summary>
    /// When true, placement waits until the image load has ended, so the old picture does not jump
    /// to the new layout meanwhile. When false, placement happens before the load starts.
    /// </summary>
    public bool setupPositionAfterImage = true;
    public Color inactiveCharacterColor = new(0.62f, 0.66f, 0.76f, 1f);
    public float inactiveCharacterScale = 0.9f;
    public float characterActiveLerpDuration = 0.5f;
    public AnimationCurve becomeActiveScale = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve becomeInactiveScale = AnimationCurve.Linear(0, 0, 1, 1);

    /// <summary>
    /// Together these form the key of the last requested image. They are written when the load
    /// starts, not when it ends, and null forces the next non-empty image id to load.
    /// </summary>
    public string? previousCharacterBundle, previousCharacterImage;
    /// <summary>
    /// The last scale given to SetScale. Steps in the middle of a blend are not recorded here, so a
    /// blend that was cut short leaves the value it started from.
    /// </summary>
    public Vector3 lastLerpScale = Vector3.One;
    public Color lastLerpColor = Color.White;
    protected Routine? scaleRoutine, colorRoutine;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Without an assigned container the view's own rectangle is used, so placement, scaling
        // and panning then act on the same rectangle.
        containerTransform ??= SceneObject.GetRectTransform();
    }

    public virtual void Reset()
    {
        becomeActiveScale = AnimationCurve.Linear(0, 0, 1, 1);
        becomeInactiveScale = AnimationCurve.Linear(0, 0, 1, 1);
    }

    public virtual void SetEmpty()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
    }

    /// <summary>
    /// The callback can run before this method returns, as it does whenever no load is needed.
    /// Callers that count callbacks must set their counter first.
    /// </summary>
    public virtual void Initialize(SkitCharacterModel model, SmartDictionary arguments, Action? callback)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        // The bundle is compared as well as the id, since two bundles can hold images of the same
        // name. An empty id keeps the current sprite and still updates place and state.
        if (string.IsNullOrEmpty(model.imageID) || (model.imageID == previousCharacterImage && model.assetBundle == previousCharacterBundle))
        {
            InitializePosition(model, arguments);
            InitializeActiveness(model, arguments, true);
            callback?.Invoke();
            return;
        }
        previousCharacterImage = model.imageID;
        previousCharacterBundle = model.assetBundle;
        InitializeImage(model, arguments, callback);
    }

    public virtual void InitializeImage(SkitCharacterModel model, SmartDictionary arguments, Action? callback)
    {
        if (!setupPositionAfterImage) InitializePosition(model, arguments);
        var imageID = model.imageID ?? string.Empty;
        if (model.isResource)
        {
            FinishWithSprite(AssetLoader.instance?.LoadAsset<Sprite>(imageID), model, arguments, callback);
            return;
        }
        if (!AssetBundleSystem.exists)
        {
            FinishWithSprite(null, model, arguments, callback);
            return;
        }
        // An id with exactly one '@' names a sprite within an atlas: "smile@faces" loads the atlas
        // "faces" and takes the sprite "smile" from it. Any other id is loaded whole as a single
        // sprite.
        var parts = imageID.Split('@');
        if (parts.Length == 2)
            AssetBundleSystem.instance!.LoadAsset<SpriteAtlas>(model.assetBundle ?? string.Empty, parts[1], null, atlas => FinishWithSprite(atlas?.GetSprite(parts[0]), model, arguments, callback));
        else
            AssetBundleSystem.instance!.LoadAsset<Sprite>(model.assetBundle ?? string.Empty, imageID, null, sprite => FinishWithSprite(sprite, model, arguments, callback));
    }

    /// <summary>
    /// Every load path of InitializeImage ends here. A null sprite leaves the old picture in place
    /// but still runs the callback, so a caller waiting for this character is not held up by a
    /// missing image.
    /// </summary>
    private void FinishWithSprite(Sprite? sprite, SkitCharacterModel model, SmartDictionary arguments, Action? callback)
    {
        // The load may end after the view was destroyed; then nothing is touched and the callback
        // is not run.
        if (!IsAlive) return;
        if (characterImage is not null && sprite is not null) characterImage.Sprite = sprite;
        if (setupPositionAfterImage) InitializePosition(model, arguments);
        InitializeActiveness(model, arguments, false);
        callback?.Invoke();
        if (matchImageSize) MatchImageSize();
    }

    public virtual void InitializePosition(SkitCharacterModel model, SmartDictionary arguments)
    {
        if (containerTransform is { } container)
        {
            // Both anchors get the same point, so the container does not stretch with its parent
            // and its position is an offset from that point.
            container.AnchorMin = model.containerAnchor;
            container.AnchorMax = model.containerAnchor;
            container.Pivot = model.containerPivot;
            container.AnchoredPosition = model.containerPosition;
            container.LocalScale = new Vector3(model.containerScale.X, model.containerScale.Y, 0f);
        }
        if (contentTransform is { } inner)
        {
            inner.AnchoredPosition = model.contentPosition;
            inner.LocalScale = new Vector3(model.contentScale.X, model.contentScale.Y, 0f);
        }
    }

    /// <summary>
    /// Expects InitializePosition to have run, and takes its scale from the model rather than from
    /// the rectangle. With a container scale of 1.2 and an inactive factor of 0.9, a silent
    /// character ends at 1.08.
    /// </summary>
    public virtual void InitializeActiveness(SkitCharacterModel model, SmartDictionary arguments, bool shouldAnimateScaling)
    {
        // Running blends are stopped first, otherwise they would keep writing their old targets
        // over the new ones.
        StopRoutine(scaleRoutine);
        StopRoutine(colorRoutine);
        scaleRoutine = colorRoutine = null;
        var colour = model.isActive ? Color.White : inactiveCharacterColor;
        var factor = model.isActive ? 1f : inactiveCharacterScale;
        var scale = new Vector3(model.containerScale.X * factor, model.containerScale.Y * factor, 0f);
        if (!shouldAnimateScaling || !IsActiveAndEnabled)
        {
            SetScale(scale);
            SetColor(colour);
            return;
        }
        // InitializePosition has just set the full model scale. Going back to the last stored
        // scale lets the blend start from what was settled before instead of from a sudden jump.
        SetScale(lastLerpScale);
        scaleRoutine = StartRoutine(LerpScale(scale, characterActiveLerpDuration, model.isActive ? becomeActiveScale : becomeInactiveScale));
        colorRoutine = StartRoutine(LerpColor(colour, characterActiveLerpDuration));
    }

    /// <summary>
    /// Blends from the container's current scale, with the curve shaping the progress. From 1 to
    /// 0.9 over 0.5 seconds, a linear curve gives 0.95 after 0.25 seconds. A duration of zero skips
    /// the loop and sets the target at once.
    /// </summary>
    public virtual IEnumerator LerpScale(Vector3 finalScale, float duration, AnimationCurve curve)
    {
        var start = containerTransform?.LocalScale ?? Vector3.One;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var k = curve.Evaluate(Math.Clamp(elapsed / duration, 0f, 1f));
            if (containerTransform is not null) containerTransform.LocalScale = start + (finalScale - start) * k;
        }
        // Setting the target itself makes the end exact even if the curve does not finish at 1,
        // and stores it as the start of the next blend.
        SetScale(finalScale);
    }

    public virtual void SetScale(Vector3 scale)
    {
        lastLerpScale = scale;
        if (containerTransform is not null) containerTransform.LocalScale = scale;
    }

    public virtual IEnumerator LerpColor(Color finalColor, float duration)
    {
        // The blend starts from the colour on the image now, so one that replaces an interrupted
        // blend carries on without a jump.
        var start = characterImage?.Color ?? Color.White;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var k = Math.Clamp(elapsed / duration, 0f, 1f);
            ApplyColor(Color.Lerp(start, finalColor, k));
        }
        SetColor(finalColor);
    }

    /// <summary>A step of a colour blend: the look only, the target is stored when the blend ends.</summary>
    protected virtual void ApplyColor(Color color)
    {
        if (characterImage is not null) characterImage.Color = color;
    }

    public virtual void SetColor(Color color)
    {
        if (characterImage is not null) characterImage.Color = color;
        lastLerpColor = color;
    }

    public virtual void MatchImageSize()
    {
        if (characterImage?.Sprite is not { } sprite) return;
        // Scales the sprite size to 100 pixels per unit: a size of 512 at 200 pixels per unit
        // becomes 256. The content rectangle takes the result if there is one, otherwise the
        // container.
        var size = sprite.Size / (sprite.PixelsPerUnit / 100f);
        var target = contentTransform ?? containerTransform;
        if (target is not null) target.SizeDelta = size;
    }

    /// <summary>
    /// Forgetting the image key makes the next Initialize load again even when the new sequence
    /// opens with the same picture.
    /// </summary>
    public virtual void OnSequenceChanged()
    {
        previousCharacterImage = null;
        previousCharacterBundle = null;
    }

    /// <summary>The width of the outermost rectangle above this view.</summary>
    public virtual float GetCanvasWidth()
    {
        var rect = SceneObject.GetRectTransform();
        var node = SceneObject;
        // The climb ends at the first ancestor without a rectangle, or at the root. A view with no
        // rectangle in its chain reports zero.
        while (node.Parent is { } parent && parent.GetRectTransform() is { } parentRect)
        {
            rect = parentRect;
            node = parent;
        }
        return rect?.Rect.Width ?? 0f;
    }

    public IEnumerator Pan(Vector2 start, Vector2 end)
    {
        var rect = SceneObject.RequireRectTransform();
        rect.AnchoredPosition = start;
        var elapsed = 0f;
        while (elapsed < panDuration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var k = Math.Clamp(panDuration <= 0f ? 1f : elapsed / panDuration, 0f, 1f);
            rect.AnchoredPosition = start + (end - start) * k;
        }
        // The last step may fall short of or be clamped at the end, so the end point is written
        // once more; with a duration of zero this is the only move after the start.
        rect.AnchoredPosition = end;
    }

    /// <summary>
    /// The current position is the destination, so the view must be placed before this starts. From
    /// the left with a canvas width of 1920 and a resting X of 300, the slide begins at -1620. The
    /// callback waits for the slide to end.
    /// </summary>
    public IEnumerator PanIn(SkitCharacterSide side, Action? callback)
    {
        var p = SceneObject.RequireRectTransform().AnchoredPosition;
        var w = GetCanvasWidth();
        var from = p + new Vector2(side == SkitCharacterSide.left ? -w : w, 0f);
        yield return Pan(from, p);
        callback?.Invoke();
    }

    /// <summary>
    /// Leaves the rectangle one canvas width away from where it stood. A later InitializePosition
    /// brings it back when the container is this same rectangle.
    /// </summary>
    public IEnumerator PanOut(SkitCharacterSide side)
    {
        var p = SceneObject.RequireRectTransform().AnchoredPosition;
        var w = GetCanvasWidth();
        yield return Pan(p, p + new Vector2(side == SkitCharacterSide.left ? -w : w, 0f));
    }
}
