/*
 * Shows the ad service's current ad over the game and passes taps back to the service. Create
 * builds the widget tree once, under an inactive root; from then on OnUpdate advances the service,
 * reads its state and copies it into the widgets. The service owns that state: the buttons only
 * call it or set its flag, and the panels follow when OnUpdate next compares. shownAd and
 * debuggerShown hold what was last applied, so the panels are switched only on a change.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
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
/// The desktop ad network in the window: it runs the desktop mediation service each frame and, while an ad
/// plays, covers the screen with it: a rewarded video's countdown and a button that closes it early (without the
/// reward), an interstitial's countdown and its close. A tap on the ad counts as a click. The service's
/// debugger is drawn here too, and the developer menu gets the network's fill and failure switches.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int SortOrder = 1000;
    private const string DebugCategory = AppLovinMaxApi.DEBUG_CATEGORY;
    private static readonly string[] Rates = ["0%", "50%", "100%"];

    /// <summary>
    /// Replaced only in Create, before Build: the ad's buttons bind to this instance's methods
    /// there, so a later swap would leave them calling the old one.
    /// </summary>
    public DesktopAdMediationService Network { get; private set; } = new();

    /// <summary>
    /// Null until Build fills them, which is why OnUpdate and ShowAd use them with "!".
    /// </summary>
    private SceneObject? adPanel, debugger;
    private Label? title, countdown, hint, closeLabel, debuggerText;
    private Image? progress;
    /// <summary>
    /// The ad the panel was last set up for; null while no ad is shown, which matches the hidden
    /// panel Build leaves behind.
    /// </summary>
    private (DesktopAdMediationService.Kind kind, string unit)? shownAd;
    private bool debuggerShown;

    /// <summary>A screen-covering overlay as the last child of <paramref name="parent"/>, or a new root.</summary>
    public static AdOverlay Create(SceneObject? parent = null, DesktopAdMediationService? network = null)
    {
        var root = UIObject.Create("Ad Overlay", parent);
        // Kept inactive until the network is chosen and the widgets exist, so the overlay goes
        // live only once OnUpdate has everything it dereferences.
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        root.With<Canvas>(c => { c.SortOrder = SortOrder; c.OverrideSorting = true; }).With<CanvasScaler>();
        var overlay = root.AddComponent<AdOverlay>();
        if (network is not null) overlay.Network = network;
        overlay.Build(root);
        root.SetActive(true);
        return overlay;
    }

    /// <summary>Whether an ad covers the screen.</summary>
    public bool isPlaying => Network.current is not null;

    protected override void OnStart()
    {
        var menu = DebugUI.exists ? DebugUI.instance : null;
        // The choice is compared with the exact text "On", so that label and the comparison must
        // change together. The handlers read Network when a choice is made, not when the menu is
        // built.
        menu.AddMultiAction(DebugCategory, "Ad Fill", ["On", "Off"], choice => Network.fill = choice == "On", true);
        menu.AddMultiAction(DebugCategory, "Ad Load Failures", Rates, choice => Network.loadFailureRate = Rate(choice), true);
        menu.AddMultiAction(DebugCategory, "Ad Display Failures", Rates, choice => Network.displayFailureRate = Rate(choice), true);
    }

    /// <summary>
    /// Turns a label from Rates into a fraction: "50%" loses its sign, parses as 50 and gives 0.5.
    /// A label that is not a number before the sign would throw here.
    /// </summary>
    private static float Rate(string choice) => float.Parse(choice.TrimEnd('%'), CultureInfo.InvariantCulture) / 100f;

    protected override void OnUpdate()
    {
        // Advanced before anything is read, so the widgets show this frame's state. Unscaled time
        // keeps the ad's countdown independent of the game's time scale.
        Network.Advance(Time.UnscaledDeltaTime);
        var current = Network.current;
        // Compared by value, kind and unit together: the panel is set up again when an ad starts,
        // ends or gives way to a different one, not on each frame.
        if (current != shownAd) ShowAd(current);
        if (current is not null)
        {
            // Rounded up, so the last part of a second still reads 1 and 0 appears only when no
            // time is left.
            countdown!.Text = Math.Ceiling(Network.secondsRemaining).ToString("0", CultureInfo.InvariantCulture);
            // A length of zero would divide by zero below; 1 stands in, and with nothing remaining
            // the bar is then full.
            var length = Network.currentLength > 0 ? Network.currentLength : 1;
            // The share already played: with 7.5 of 30 seconds left, 1 - 7.5 / 30 fills 0.75 of
            // the bar while the countdown reads 8.
            progress!.FillAmount = (float)Math.Clamp(1 - Network.secondsRemaining / length, 0, 1);
        }
        if (Network.isDebuggerOpen != debuggerShown)
        {
            debuggerShown = Network.isDebuggerOpen;
            debugger!.SetActive(debuggerShown);
        }
        if (debuggerShown) debuggerText!.Text = DebuggerText();
    }

    /// <summary>
    /// Switches the panel and picks the wording by kind. For null it only hides the panel and
    /// leaves the old texts, which the next ad overwrites.
    /// </summary>
    private void ShowAd((DesktopAdMediationService.Kind kind, string unit)? ad)
    {
        shownAd = ad;
        adPanel!.SetActive(ad is not null);
        if (ad is not { } shown) return;
        var rewarded = shown.kind == DesktopAdMediationService.Kind.Rewarded;
        title!.Text = rewarded ? "Rewarded video" : "Advertisement";
        hint!.Text = rewarded ? "The reward arrives when the video ends." : "The ad closes by itself when it ends.";
        closeLabel!.Text = rewarded ? "Close video" : "Close";
    }

    /// <summary>
    /// Built anew on each frame the debugger is open, so changes to the switches and to ad
    /// readiness show at once.
    /// </summary>
    private string DebuggerText()
    {
        var text = new StringBuilder();
        text.Append("SDK ").Append(Network.sdkVersion).Append(Network.isInitialized ? ", initialised" : ", starting").Append('\n');
        text.Append("Network: ").Append(DesktopAdMediationService.NetworkName).Append('\n');
        text.Append("Fill: ").Append(Network.fill ? "on" : "off");
        // Rates are held as fractions and shown as whole percentages: 0.5 reads 50%.
        text.Append("   Load failures: ").Append((Network.loadFailureRate * 100).ToString("0", CultureInfo.InvariantCulture)).Append('%');
        text.Append("   Display failures: ").Append((Network.displayFailureRate * 100).ToString("0", CultureInfo.InvariantCulture)).Append("%\n\n");
        text.Append("Rewarded  ").Append(DesktopAdSettings.RewardedVideoAdUnit).Append(": ")
            .Append(Network.IsRewardedAdReady(DesktopAdSettings.RewardedVideoAdUnit) ? "ready" : "not ready").Append('\n');
        text.Append("Interstitial  ").Append(DesktopAdSettings.InterstitialAdUnit).Append(": ")
            .Append(Network.IsInterstitialReady(DesktopAdSettings.InterstitialAdUnit) ? "ready" : "not ready");
        return text.ToString();
    }

    private void Build(SceneObject root)
    {
        adPanel = UIObject.Create("Ad", root);
        adPanel.RequireRectTransform().Stretch();
        adPanel.With<Image>(i => i.Color = new Color(0.02f, 0.02f, 0.05f, 0.97f));
        // The ad itself: a tap on it is a click.
        adPanel.AddComponent<Button>().OnClick.AddListener(Network.Click);
        title = Label(adPanel, "Title", "", 22, new Color(0.7f, 0.72f, 0.8f));
        Place(title, 0.5f, 0.72f, 400, 40);
        // The ring, track, bar and labels are no raycast targets, so a tap on them reaches the
        // panel's button and still counts as a click.
        Place(UIObject.Create("Ring", adPanel).With<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.08f); i.CornerRadius = 90; i.RaycastTarget = false; }), 0.5f, 0.52f, 180, 180);
        countdown = Label(adPanel, "Countdown", "", 84, Color.White);
        Place(countdown, 0.5f, 0.52f, 180, 180);
        var track = UIObject.Create("Progress Track", adPanel).With<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.15f); i.CornerRadius = 4; i.RaycastTarget = false; });
        Place(track, 0.5f, 0.36f, 320, 8);
        progress = UIObject.Create("Progress", adPanel).With<Image>(i =>
        {
            // A single white pixel gives the filled image something to draw, tinted by Color. It
            // has the track's place and size, so FillAmount 0.75 covers 240 of its 320 units.
            i.Sprite = new Engine.Assets.Sprite(new Engine.Assets.Texture(1, 1, [255, 255, 255, 255], "white"));
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.Color = new Color(1f, 0.79f, 0.24f);
            i.RaycastTarget = false;
        }).GetComponent<Image>();
        Place(progress!.SceneObject, 0.5f, 0.36f, 320, 8);
        hint = Label(adPanel, "Hint", "", 18, new Color(0.7f, 0.72f, 0.8f));
        Place(hint, 0.5f, 0.3f, 440, 30);
        // Left as a raycast target, unlike the decorations, so it takes its own taps instead of
        // the panel behind it.
        var close = UIObject.Create("Close", adPanel).With<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.14f); i.CornerRadius = 22; });
        Place(close, 0.5f, 0.18f, 220, 44);
        closeLabel = Label(close, "Label", "Close", 18, Color.White);
        closeLabel.SceneObject.RequireRectTransform().Stretch();
        close.AddComponent<Button>().OnClick.AddListener(Network.Close);
        // Must start hidden to agree with shownAd being null: OnUpdate calls ShowAd only on a
        // difference and would not hide it otherwise.
        adPanel.SetActive(false);

        debugger = UIObject.Create("Mediation Debugger", root);
        debugger.RequireRectTransform().Stretch();
        debugger.With<Image>(i => i.Color = new Color(0.04f, 0.06f, 0.1f, 0.94f));
        Place(Label(debugger, "Title", "Mediation Debugger", 26, Color.White), 0.5f, 0.86f, 460, 44);
        debuggerText = Label(debugger, "Details", "", 17, new Color(0.82f, 0.86f, 0.94f));
        // Label centres its text; a list of several lines needs a fixed left edge and top instead.
        debuggerText.HorizontalAlignment = TextHorizontalAlignment.Left;
        debuggerText.VerticalAlignment = TextVerticalAlignment.Top;
        Place(debuggerText, 0.5f, 0.6f, 460, 320);
        var done = UIObject.Create("Close Debugger", debugger).With<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.16f); i.CornerRadius = 22; });
        Place(done, 0.5f, 0.2f, 220, 44);
        Label(done, "Label", "Close", 18, Color.White).SceneObject.RequireRectTransform().Stretch();
        // Only clears the flag; OnUpdate sees that it differs from debuggerShown and hides the
        // panel.
        done.AddComponent<Button>().OnClick.AddListener(() => Network.isDebuggerOpen = false);
        // Hidden to agree with debuggerShown, which starts false.
        debugger.SetActive(false);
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
            l.RaycastTarget = false;
        }).GetComponent<Label>()!;

    /// <summary>Centres the object at a point given as fractions of the screen (y up).</summary>
    private static void Place(SceneObject obj, float x, float y, float width, float height)
    {
        var rect = obj.RequireRectTransform();
        // Equal anchors pin the object to one point of its parent, so SizeDelta below is its full
        // size, not an addition to a stretched one. At y 0.72 in a parent 1000 units high, the
        // centre sits at 720.
        rect.AnchorMin = rect.AnchorMax = new Vector2(x, y);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static void Place(Label label, float x, float y, float width, float height) => Place(label.SceneObject, x, y, width, height);
}
