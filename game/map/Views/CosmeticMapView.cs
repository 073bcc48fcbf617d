using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia;

/// <summary>
/// One item on the airport map: its art for the current level, the arrow icon above it, and the
/// pulse and clips its controller asks for. It holds no game rules; taps on the art or the icon reach
/// the controller as one click event.
/// </summary>
public partial class CosmeticMapView : BaseBehaviour
{
    public const string START_ANIMATION = "Start";
    public const string END_ANIMATION = "End";

    public string CosmeticId = string.Empty;
    public string assetBundleID = "airports/1_regional_map";

    /// <summary>Where placed art goes.</summary>
    public SceneObject? ParentView;

    public MapArrowIcon? ArrowIcon;
    public List<CanvasGroup> mainCanvasGroups = [];

    /// <summary>Where templates come from when set; otherwise the registered source, the map loader.</summary>
    public IMapItemTemplateSource? templateSource;

    private string _lastFinishedAnimation = string.Empty;

    // Where the icon stands from the item's centre, from the art's arrow point.
    private System.Numerics.Vector2 arrowOffset;

    public event EventHandler<ViewClickedEventArgs>? OnClicked;

    public CosmeticView? cosmeticViewReference { get; private set; }

    public string? currentPrefabShowing { get; set; }

    public SceneObject? CurrentImage { get; private set; }

    public SceneObject? PreviousImage { get; private set; }

    public bool isLoadingAssets { get; private set; } = true;

    public int SortingIndex { get; set; }

    public void Initialize(string cosmeticId, string assetBundleId)
    {
        CosmeticId = cosmeticId;
        assetBundleID = assetBundleId;
    }

    protected override void OnStart()
    {
        if (CurrentImage is not null && CurrentImage.GetComponent<CosmeticView>() is { } reference)
        {
            cosmeticViewReference = reference;
            SetArrowIconPosition();
            RegisterClicks();
        }

        SceneObject.Name = "MapCosmetic - " + CosmeticId;
    }

    public string GetID() => CosmeticId;

    public bool IsLoadingAsset() => isLoadingAssets;

    public RectTransform? GetMainImageRectransform() => cosmeticViewReference?.ButtonReference?.SceneObject.Transform as RectTransform;

    public void OnClickView() => OnClicked?.Invoke(this, new ViewClickedEventArgs(Transform));

    /// <summary>Places the art of <paramref name="prefabID"/>, hidden until the controller shows it; the old art stays until released.</summary>
    public void UpdateCosmeticView(string prefabID)
    {
        isLoadingAssets = true;
        if (CurrentImage is not null) PreviousImage = CurrentImage;
        var source = templateSource ?? (ServiceProvider.DefaultProvider.TryGetService<IMapItemTemplateSource>(out var registered) ? registered : null);
        if (source is null) OnTemplateLoaded(prefabID, null);
        else source.GetMapItem(prefabID, assetBundleID, template => OnTemplateLoaded(prefabID, template));
    }

    /// <summary>Destroys the art the last change replaced, and lets the bundle drop this view's hold on it.</summary>
    public void ReleasePrefab(string prefabID)
    {
        if (PreviousImage is { IsAlive: true } previous && previous != CurrentImage)
        {
            previous.SetParent(null, keepWorldPosition: false);
            EngineObject.Destroy(previous);
        }

        PreviousImage = null;
        if (AssetBundleSystem.exists) AssetBundleSystem.instance!.ReleaseAsset(assetBundleID, prefabID, "CosmeticMapView");
    }

    public void SetCurrentViewActive(bool active)
    {
        if (CurrentImage is { IsAlive: true } image) image.SetActive(active);
    }

    public void SetArrowIconPosition()
    {
        if (ArrowIcon is null || cosmeticViewReference?.arrowPosition is not { } arrow) return;
        var offset = arrow.LocalPosition + (CurrentImage?.Transform.LocalPosition ?? System.Numerics.Vector3.Zero);
        arrowOffset = new System.Numerics.Vector2(offset.X, offset.Y);
        ShowIconButton(ArrowIcon.SceneObject.ActiveSelf, ArrowIcon.Transform.Parent ?? Transform);
    }

    /// <summary>
    /// Shows or hides the icon, first moving it under <paramref name="parent"/> when one is given. The icon layer is
    /// laid over the same map as the item layer, so the icon stands at the item's place plus its art's arrow point.
    /// </summary>
    public void ShowIconButton(bool show, Transform? parent)
    {
        if (ArrowIcon is null) return;
        if (parent is not null)
        {
            ArrowIcon.SceneObject.SetParent(parent.SceneObject, keepWorldPosition: false);
            if (ArrowIcon.Transform is RectTransform icon)
            {
                icon.AnchorMin = icon.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
                var itemPlace = parent == Transform ? System.Numerics.Vector2.Zero : (Transform as RectTransform)?.AnchoredPosition ?? System.Numerics.Vector2.Zero;
                icon.AnchoredPosition = itemPlace + arrowOffset;
            }
        }

        ArrowIcon.SceneObject.SetActive(show);
    }

    public void SetButtonEnabled(bool enabled)
    {
        if (cosmeticViewReference is null) return;
        if (cosmeticViewReference.ButtonReference is { } button) button.Interactable = enabled;
        if (ArrowIcon?.ButtonReference is { } iconButton) iconButton.Interactable = enabled;
    }

    public void ShowLock() => ArrowIcon?.ShowLock();

    public void ShowUpdate() => ArrowIcon?.ShowUpdate();

    public void ShowWrech() => ArrowIcon?.ShowWrench();

    public void ShowFuelIcon() => ArrowIcon?.ShowFuelIcon();

    public void ShowReadyIcon() => ArrowIcon?.ShowReadyIcon();

    public void ShowResetTimerCountDown() => ArrowIcon?.ShowCountDown();

    public void UpdateResetTimerText(ReadOnlySpan<char> timer) => ArrowIcon?.UpdateResetTimer(timer);

    public void UpdateIconColor(bool canbuy) => ArrowIcon?.UpdateBackgroundColor(canbuy);

    public void SetCostLabel(string localizedString) => ArrowIcon?.UpdateCost(localizedString);

    public void SetAlpha(float alpha) => cosmeticViewReference?.blinkAnimation?.SetImageAlpha(alpha);

    public void SetCanvasGroupAlpha(float alpha)
    {
        foreach (var group in mainCanvasGroups) group.Alpha = alpha;
    }

    public void StartPulseFadeAnimation() => cosmeticViewReference?.blinkAnimation?.StartAnimation();

    public void StopPulseFadeAnimation() => cosmeticViewReference?.blinkAnimation?.StopAnimation();

    public void StartIntroAnimation() => cosmeticViewReference?.CustomAnimationTrigger?.TriggerStartAnimation();

    public void StartIdleAnimation() => cosmeticViewReference?.CustomAnimationTrigger?.TriggerIdleAnimation();

    public void StartEndAnimation() => cosmeticViewReference?.CustomAnimationTrigger?.TriggerEndAnimation();

    public void CustomAnimationTriggerOnAnimationFinish(string animationName) => _lastFinishedAnimation = animationName;

    /// <summary>Whether the start clip finished since the last ask; each finish is reported once.</summary>
    public bool IntroAnimationEnded() => TakeFinished() == START_ANIMATION;

    public bool EndAnimationEnded() => TakeFinished() == END_ANIMATION;

    protected override void OnDestroy()
    {
        OnClicked = null;
        base.OnDestroy();
    }

    private string TakeFinished()
    {
        var finished = _lastFinishedAnimation;
        _lastFinishedAnimation = string.Empty;
        return finished;
    }

    private void OnTemplateLoaded(string prefabID, SceneObject? template)
    {
        if (template is null)
        {
            isLoadingAssets = false;
            // The old art stays the current art, no longer one to release, so the item keeps showing it.
            PreviousImage = null;
            Log.Error($"[CosmeticMapView] Unable to load the prefab \"{prefabID}\" from asset bundle \"{assetBundleID}\"");
            return;
        }

        if (ParentView is not { IsAlive: true } parent) return;

        var image = EngineObject.Instantiate(template, parent, keepWorldPosition: false);
        image.SetActive(false);
        CurrentImage = image;
        cosmeticViewReference = image.GetComponent<CosmeticView>();
        if (cosmeticViewReference is not null)
        {
            SetCanvasGroupAlpha(1f);
            SetArrowIconPosition();
            RegisterClicks();
            if (cosmeticViewReference.CustomAnimationTrigger is { } trigger)
            {
                trigger.OnAnimationFinish -= CustomAnimationTriggerOnAnimationFinish;
                trigger.OnAnimationFinish += CustomAnimationTriggerOnAnimationFinish;
            }
        }

        isLoadingAssets = false;
    }

    private void RegisterClicks()
    {
        if (cosmeticViewReference?.ButtonReference is { } button)
        {
            button.OnClick.RemoveListener(OnClickView);
            button.OnClick.AddListener(OnClickView);
        }

        if (ArrowIcon?.ButtonReference is { } iconButton)
        {
            iconButton.OnClick.RemoveListener(OnClickView);
            iconButton.OnClick.AddListener(OnClickView);
        }
    }
}
