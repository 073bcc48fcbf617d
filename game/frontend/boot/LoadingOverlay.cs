using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The loading overlay ("overlay_loading"): a full-screen dawn sky with "Loading…", shown while the boot
/// hands over to the main scene and despawned once the main scene's screen is up. An airport switch
/// fills its progress bar, which stays hidden until then.
/// </summary>
public class LoadingOverlay : UIEntityView
{
    public const string Text = "Loading…";
    public const float BarWidth = 320f;

    public SceneObject? progressBar;
    public RectTransform? progressFill;

    /// <summary>Shows the bar filled to the fraction (0 to 1).</summary>
    public void SetProgressBarFill(float fraction)
    {
        if (progressBar is null || progressFill is null) return;
        progressBar.SetActive(true);
        progressFill.SizeDelta = progressFill.SizeDelta with { X = BarWidth * Math.Clamp(fraction, 0f, 1f) };
    }

    public void HideProgressBar() => progressBar?.SetActive(false);

    public static void Register(TemplateRegistry templates) => templates.Register(UITemplatePath.Of(UIConstants.overlay_loading), Build);

    private static SceneObject Build()
    {
        var root = UIObject.Create(UIConstants.overlay_loading);
        root.RequireRectTransform().Stretch();
        var view = root.AddComponent<LoadingOverlay>();
        VerticalGradient(Stretch("Sky", root), BootPalette.SkyBottom, BootPalette.SkyTop);
        var badge = Place("Badge", root, 0f, 440f, 260f, 80f);
        Panel(badge, BootPalette.Panel, 40f);
        ScreenLayout.Text(Stretch("Label", badge), Text, GameFonts.Title, 28f, Color.White);
        var bar = Place("Progress Bar", root, 0f, 540f, BarWidth, 18f);
        Panel(bar, BootPalette.BarTrack, 9f);
        var fill = Place("Fill", bar, -BarWidth / 2f, 0f, 0f, 18f);
        var fillRect = fill.RequireRectTransform();
        fillRect.AnchorMin = fillRect.AnchorMax = fillRect.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        fillRect.AnchoredPosition = System.Numerics.Vector2.Zero;
        Panel(fill, BootPalette.BarFill, 9f);
        bar.SetActive(false);
        view.progressBar = bar;
        view.progressFill = fillRect;
        return root;
    }
}
