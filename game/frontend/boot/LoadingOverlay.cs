using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The loading overlay ("overlay_loading"): a full-screen dawn sky with "Loading…", shown while the boot
/// hands over to the main scene and despawned once the main scene's screen is up.
/// </summary>
public static class LoadingOverlay
{
    public const string Text = "Loading…";

    public static void Register(TemplateRegistry templates) => templates.Register(UITemplatePath.Of(UIConstants.overlay_loading), Build);

    private static SceneObject Build()
    {
        var root = UIObject.Create(UIConstants.overlay_loading);
        root.RequireRectTransform().Stretch();
        root.AddComponent<UIEntityView>();
        VerticalGradient(Stretch("Sky", root), BootPalette.SkyBottom, BootPalette.SkyTop);
        var badge = Place("Badge", root, 0f, 440f, 260f, 80f);
        Panel(badge, BootPalette.Panel, 40f);
        ScreenLayout.Text(Stretch("Label", badge), Text, GameFonts.Title, 28f, Color.White);
        return root;
    }
}
