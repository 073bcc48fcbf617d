using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// Builds the game's UI root: one screen-filling canvas, fitted to the window's shape and measuring the safe
/// area for every screen below it, carrying the UI system, the back-key listener and
/// the two distraction monitors, with the top-level layers of <see cref="OrviaUILayers"/> below it and the
/// blocker templates kept under an inactive holder.
/// </summary>
public static class OrviaUIShell
{
    public const string RootName = "UI";
    public const string BlockerTemplatesName = "Blocker Templates";

    /// <summary>Black at 55 %: dark enough to push the screen back, light enough to keep it readable.</summary>
    public static readonly Color ShadeColour = new(0.02f, 0.03f, 0.08f, 0.55f);

    /// <summary>Makes the UI root (a root of the active scene without a parent) and returns it.</summary>
    public static SceneObject Build(SceneObject? parent = null)
    {
        var root = UIObject.Create(RootName, parent);
        root.SetActive(false);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = ScreenLayout.ReferenceResolution;
        // Every screen and popup below fits the window's shape and keeps its content inside the safe area.
        root.AddComponent<CanvasResizer>();
        root.AddComponent<SafeAreaCalculator>();
        var uiSystem = root.AddComponent<UISystem>();
        root.AddComponent<BackActionListener>();

        var primary = UIObject.Create("Primary Distraction Monitor", root).AddComponent<DistractionMonitor>();
        var secondary = UIObject.Create("Secondary Distraction Monitor", root).AddComponent<DistractionMonitor>();
        var monitors = root.AddComponent<OrviaDistractionMonitors>();
        monitors.primaryDistractionMonitor = primary;
        monitors.secondaryDistractionMonitor = secondary;
        uiSystem.primaryDistractionMonitor = primary;
        uiSystem.distractionMonitorList = [primary, secondary];

        foreach (var name in OrviaUILayers.All)
        {
            var layer = UIObject.Create(name, root);
            layer.RequireRectTransform().Stretch();
            layer.AddComponent<UILayer>();
            // The tutorial's shared dimming and showcase sit below its entities.
            if (name == OrviaUILayers.Tutorial) TutorialLayer.Build(layer);
            // The developer menu is rebuilt with the systems, so a framework reset gives a fresh menu their new registrations land in.
            if (name == OrviaUILayers.Debug) DebugMenuTemplate.Build(layer, root.GetComponent<SafeAreaCalculator>());
        }

        var templates = UIObject.Create(BlockerTemplatesName, root);
        templates.SetActive(false);
        uiSystem.blockers = [BuildShade(templates), BuildInputBlocker(templates)];

        // The shared popups' templates live in the runtime that shows them.
        if (Engine.Hosting.EngineRuntime.Current is { } runtime)
        {
            SimplePopupTemplates.Register(runtime.Templates);
            TutorialTemplates.Register(runtime.Templates);
        }

        root.SetActive(true);
        return root;
    }

    private static SceneObject BuildShade(SceneObject holder)
    {
        var shade = UIObject.Create(OrviaUILayers.ShadeBlocker, holder);
        shade.RequireRectTransform().Stretch();
        var image = shade.AddComponent<Image>();
        image.Color = Color.Clear;
        var blocker = shade.AddComponent<ShadeBlocker>();
        blocker.graphic = image;
        blocker.activeColour = ShadeColour;
        return shade;
    }

    private static SceneObject BuildInputBlocker(SceneObject holder)
    {
        var blockerObject = UIObject.Create(OrviaUILayers.InputBlocker, holder);
        blockerObject.RequireRectTransform().Stretch();
        blockerObject.AddComponent<Image>().Color = Color.Clear;
        blockerObject.AddComponent<UIBlocker>();
        return blockerObject;
    }
}
