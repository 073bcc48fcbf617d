/*
 * Connects a rewarded-video provider to the advertisement service and mirrors its playback on
 * screen. Create sets the provider and builds the hidden panel before activating the root;
 * OnCreate and OnDestroy then register and remove that provider. Each OnUpdate advances it and
 * shows or hides the panel to match. The close button only tells the provider, and the panel
 * follows from the provider's state.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Platform.Services;
using Vantor;

namespace Orvia.Desktop.Ads;

/// <summary>
/// The desktop's ad network in the window: it offers the stand-in rewarded-video provider to the
/// advertisement service, runs its countdown each frame and, while a video plays, covers the screen
/// with the countdown and a button that closes the video early (without the reward).
/// </summary>
public sealed class RewardedVideoOverlay : Component
{
    public const int SortOrder = 1000;

    /// <summary>
    /// Set only in Create, before Build and activation. Registration, removal and the close button
    /// must all refer to the same instance.
    /// </summary>
    public DesktopRewardedVideoProvider Provider { get; private set; } = new();

    private SceneObject? panel;
    private Label? countdown;
    private Image? progress;

    /// <summary>A screen-covering overlay as the last child of <paramref name="parent"/>, or a new root.</summary>
    public static RewardedVideoOverlay Create(SceneObject? parent = null, DesktopRewardedVideoProvider? provider = null)
    {
        var root = UIObject.Create("Rewarded Video Overlay", parent);
        // Inactive while the provider is swapped and the panel built, so the overlay goes live
        // with the final provider and no widget missing.
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        root.With<Canvas>(c => { c.SortOrder = SortOrder; c.OverrideSorting = true; }).With<CanvasScaler>();
        var overlay = root.AddComponent<RewardedVideoOverlay>();
        if (provider is not null) overlay.Provider = provider;
        overlay.Build(root);
        root.SetActive(true);
        return overlay;
    }

    protected override void OnCreate() => AdvertisementService.AddProvider(Provider);

    /// <summary>
    /// Pairs with OnCreate, so the service does not keep a provider whose overlay no longer
    /// advances it.
    /// </summary>
    protected override void OnDestroy() => AdvertisementService.RemoveProvider(Provider);

    protected override void OnUpdate()
    {
        // The overlay's update is what moves the countdown on; unscaled time keeps it independent
        // of the game's time scale.
        Provider.Advance(Time.UnscaledDeltaTime);
        var playing = Provider.isPlaying;
        // The panel's own active flag serves as the record of what is shown, so no separate field
        // has to be kept in step.
        if (panel!.ActiveSelf != playing) panel.SetActive(playing);
        // While hidden, the texts and bar keep their last values; they are refreshed in the same
        // update that shows the panel again.
        if (!playing) return;
        countdown!.Text = Math.Ceiling(Provider.secondsRemaining).ToString("0", CultureInfo.InvariantCulture);
        // Guards the division below against a video length of zero or less.
        var length = Provider.videoSeconds > 0 ? Provider.videoSeconds : 1;
        // With 4.5 of 20 seconds left, 1 - 4.5 / 20 gives 0.775, while the countdown, rounded up,
        // reads 5. The clamp holds the bar between empty and full if the remaining time strays
        // outside the length.
        progress!.FillAmount = (float)Math.Clamp(1 - Provider.secondsRemaining / length, 0, 1);
    }

    /// <summary>
    /// Must run before the first OnUpdate, which uses panel, countdown and progress without null
    /// checks.
    /// </summary>
    private void Build(SceneObject root)
    {
        panel = UIObject.Create("Video", root);
        panel.RequireRectTransform().Stretch();
        panel.With<Image>(i => i.Color = new Color(0.02f, 0.02f, 0.05f, 0.97f));
        Place(Label(panel, "Title", "Advertisement", 22, new Color(0.7f, 0.72f, 0.8f)), 0.5f, 0.72f, 400, 40);
        Place(UIObject.Create("Ring", panel).With<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.08f); i.CornerRadius = 90; }), 0.5f, 0.52f, 180, 180);
        countdown = Label(panel, "Countdown", "", 84, Color.White);
        Place(countdown.SceneObject, 0.5f, 0.52f, 180, 180);
        var track = UIObject.Create("Progress Track", panel).With<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.15f); i.CornerRadius = 4; });
        Place(track, 0.5f, 0.36f, 320, 8);
        progress = UIObject.Create("Progress", panel).With<Image>(i =>
        {
            // The white pixel takes its tint from Color; OnUpdate then reveals it from the side
            // through FillAmount, over a track of the same size and place.
            i.Sprite = new Engine.Assets.Sprite(new Engine.Assets.Texture(1, 1, [255, 255, 255, 255], "white"));
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.Color = new Color(1f, 0.79f, 0.24f);
        }).GetComponent<Image>();
        Place(progress!.SceneObject, 0.5f, 0.36f, 320, 8);
        Place(Label(panel, "Hint", "The reward arrives when the video ends.", 18, new Color(0.7f, 0.72f, 0.8f)), 0.5f, 0.3f, 440, 30);
        var close = UIObject.Create("Close", panel).With<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.14f); i.CornerRadius = 22; });
        Place(close, 0.5f, 0.18f, 220, 44);
        Label(close, "Label", "Close video", 18, Color.White).SceneObject.RequireRectTransform().Stretch();
        // Binds to the current provider's method, so Provider has to be final by now.
        close.AddComponent<Button>().OnClick.AddListener(Provider.Close);
        panel.SetActive(false);
    }

    private static Label Label(SceneObject parent, string name, string text, float size, Color colour) =>
        UIObject.Create(name, parent).With<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Font = FontStyles.Bold(null);
            l.Color = colour;
            l.HorizontalAlignment = TextHorizontalAlignment.Center;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            // Keeps the text from catching taps, so the label stretched over the close button does
            // not block it.
            l.RaycastTarget = false;
        }).GetComponent<Label>()!;

    /// <summary>Centres the object at a point given as fractions of the screen (y up).</summary>
    private static void Place(SceneObject obj, float x, float y, float width, float height)
    {
        var rect = obj.RequireRectTransform();
        // Both anchors share one point, so SizeDelta is the object's full size. With the centred
        // pivot and zero offset, its middle lies exactly on that point.
        rect.AnchorMin = rect.AnchorMax = new Vector2(x, y);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static void Place(Label label, float x, float y, float width, float height) => Place(label.SceneObject, x, y, width, height);
}
