using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The loading overlay ("overlay_loading"): a full-screen dawn sky with "Loading…" and a progress bar,
/// shown while the boot hands over to the main scene or an airport switch rebuilds the airport, and
/// despawned once the main scene's screen is up. An airport other than the home one shows its own
/// splash picture from its preview bundle.
/// </summary>
public class LoadingOverlay : UIEntityView
{
    public const string Text = "Loading…";
    public const string HOME_AIRPORT = "1_regional";
    public const string PREVIEW_BUNDLE_FORMAT = "airports/{0}_preview";
    public const string SPLASH_ASSET = "splashscreen";
    public const float BarWidth = 320, BarHeight = 22;

    /// <summary>The splash postcard: its width, its top edge and the most height it takes above the badge.</summary>
    public const float SplashWidth = 480, SplashTop = 120, SplashMaxHeight = 290;

    public AssetBundledImage? splashImage;
    public SceneObject? loadingBarRoot;
    public RectTransform? loadingBarFill;
    private string? splashBundle;

    public static void Register(TemplateRegistry templates) => templates.Register(UITemplatePath.Of(UIConstants.overlay_loading), Build);

    protected override void OnStart()
    {
        base.OnStart();
        // The airport a switch is loading, else the current one.
        var id = HashedString.IsNullOrEmpty(AirportSwitcher.airportToLoad) ? GameState.current.currentAirportID : AirportSwitcher.airportToLoad;
        if (HashedString.IsNullOrEmpty(id) || id!.originalString == HOME_AIRPORT || !EngineObject.IsLive(splashImage)) return;
        splashBundle = string.Format(PREVIEW_BUNDLE_FORMAT, id.originalString);
        splashImage!.LoadImage(splashBundle, SPLASH_ASSET, null, null);
    }

    protected override void OnDestroy()
    {
        // The splash is shown only while loading: unloaded with the overlay, not kept till the next switch.
        if (splashBundle is not null && splashImage is not null && AssetBundleSystem.exists)
            AssetBundleSystem.instance!.ReleaseAssetAndTryToUnload(splashBundle, SPLASH_ASSET, splashImage.assetReferencer);
        base.OnDestroy();
    }

    /// <summary>Shows the bar filled to the fraction (0 to 1) of its track.</summary>
    public void SetProgressBarFill(float percent)
    {
        if (EngineObject.IsLive(loadingBarRoot)) loadingBarRoot!.SetActive(true);
        if (loadingBarFill is null || !EngineObject.IsLive(loadingBarFill.SceneObject)) return;
        var track = loadingBarFill.ParentRect?.Rect.Width ?? 0f;
        loadingBarFill.SizeDelta = new Vector2(track * Math.Clamp(percent, 0f, 1f), 0f);
    }

    public void HideProgressBar()
    {
        if (EngineObject.IsLive(loadingBarRoot)) loadingBarRoot!.SetActive(false);
    }

    private static SceneObject Build()
    {
        var root = UIObject.Create(UIConstants.overlay_loading);
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        var view = root.AddComponent<LoadingOverlay>();
        var sky = Stretch("Sky", root);
        VerticalGradient(sky, BootPalette.SkyBottom, BootPalette.SkyTop);
        // The splash picture of another airport, once loaded, hangs over the sky as a framed postcard at its
        // own proportions: stretched to the tall window its sun turned oval.
        var card = Place("Splash Card", root, 0f, SplashTop, SplashWidth + 12f, SplashWidth + 12f);
        var frame = Panel(Stretch("Frame", card), Color.Clear, 18f);
        var splash = Stretch("Splash", card, 6f, 6f, 6f, 6f).With<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; i.PreserveAspect = true; });
        view.splashImage = splash.AddComponent<AssetBundledImage>();
        view.splashImage.image = splash.GetComponent<Image>();
        view.splashImage.onSpriteChanged += (image, sprite) =>
        {
            if (image is not null) image.Color = sprite is null ? Color.Clear : Color.White;
            frame.Color = sprite is null ? Color.Clear : Color.White;
            if (sprite is null || sprite.Size.X <= 0f || sprite.Size.Y <= 0f) return;
            // The frame takes the picture's shape, no taller than the room above the "Loading…" badge.
            var height = MathF.Min(SplashWidth * sprite.Size.Y / sprite.Size.X, SplashMaxHeight);
            card.RequireRectTransform().SizeDelta = new Vector2(SplashWidth + 12f, height + 12f);
        };
        var badge = Place("Badge", root, 0f, 440f, 260f, 80f);
        Panel(badge, BootPalette.Panel, 40f);
        ScreenLayout.Text(Stretch("Label", badge), Text, GameFonts.Title, 28f, Color.White);

        // The bar: a dark track with a gold fill growing from its left edge; hidden until the first fill.
        var bar = Place("Loading Bar", root, 0f, 548f, BarWidth + 8, BarHeight + 8);
        Panel(bar, BootPalette.Panel, (BarHeight + 8) / 2);
        var track = Place("Track", bar, 0f, 4f, BarWidth, BarHeight);
        Panel(track, BootPalette.BarTrack, BarHeight / 2);
        var fill = UIObject.Create("Fill", track);
        var fillRect = fill.RequireRectTransform();
        fillRect.AnchorMin = new Vector2(0f, 0f);
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.SizeDelta = Vector2.Zero;
        Panel(fill, BootPalette.BarFill, BarHeight / 2);
        view.loadingBarRoot = bar;
        view.loadingBarFill = fillRect;
        bar.SetActive(false);
        root.SetActive(true);
        return root;
    }
}
