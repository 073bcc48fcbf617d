using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.Storyboard;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// What the tutorial layer holds below its entities: the shared dimming background, which cuts a rounded
/// hole around every showcased object, and the showcase layer that lifts the object being taught above it.
/// Both are found by tag, so every overlay and skit uses the same ones.
/// </summary>
public static class TutorialLayer
{
    public const string BackgroundName = "Tutorial Background";
    public const string ShowcaseName = "Tutorial Showcase";
    public const string ShowcaseTag = "tutorial_showcase_layer";
    public const string ShowcaseLayerID = "tutorial";

    /// <summary>A deep navy rather than black: the airport stays readable under it, like a dusk sky.</summary>
    public static readonly Color DimColour = new(0.03f, 0.06f, 0.16f, 0.8f);

    public static void Build(SceneObject layer)
    {
        var spotlight = new Material(Graphic.DefaultMaterial) { Name = "Tutorial Spotlight" };
        spotlight.SetInt(MaterialPropertyNames.Stencil, 1);

        var root = UIObject.Create(BackgroundName, layer);
        root.RequireRectTransform().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;

        var holes = UIObject.Create("Holes", root);
        holes.RequireRectTransform().Stretch();
        var pool = UIObject.Create("Hole Pool", root).AddComponent<ObjectPool>();
        pool.SceneObject.SetActive(false);
        var template = UIObject.Create("Hole", pool.SceneObject);
        var hole = template.AddComponent<StencilImage>();
        hole.Material = spotlight;
        hole.CornerRadius = 22f;
        hole.RaycastTarget = false;
        template.AddComponent<PoolableObject>().deactivateInPool = true;
        pool.template = template.GetComponent<PoolableObject>();

        var dim = UIObject.Create("Dim", root);
        dim.RequireRectTransform().Stretch();
        var dimmer = dim.AddComponent<InvertedMaskImage>();
        dimmer.Material = spotlight;
        dimmer.Color = DimColour;

        var background = root.AddComponent<TutorialBackground>();
        background.canvasGroup = group;
        background.backgroundStencilPool = pool;
        background.backgroundStencilContainer = holes.RequireRectTransform();
        background.stencilPadding = new Vector2(10f, 10f);
        background.backgroundFadeTime = 0.3f;
        GameObjectTag.AddTag(root, "tutorial_shared_background");

        var showcase = UIObject.Create(ShowcaseName, layer);
        showcase.RequireRectTransform().Stretch();
        var showcaseLayer = showcase.AddComponent<OrviaShowcaseLayer>();
        showcaseLayer.layerID = ShowcaseLayerID;
        showcaseLayer.indicatorPool = PointerPool(layer);
        GameObjectTag.AddTag(showcase, ShowcaseTag);
    }

    /// <summary>
    /// The hands a data-driven showcase ("showcaseObject" with "indicator" true) points with beside what it lifts:
    /// the tutorial's own glove, its fingertip at the offset the message gives.
    /// </summary>
    private static ObjectPool PointerPool(SceneObject layer)
    {
        var pool = UIObject.Create("Pointer Pool", layer).AddComponent<ObjectPool>();
        pool.SceneObject.SetActive(false);
        var hand = TutorialTemplates.PointingHand(pool.SceneObject).SceneObject;
        hand.SetActive(true);
        pool.template = hand.AddComponent<PoolableObject>();
        pool.template.deactivateInPool = true;
        return pool;
    }

    /// <summary>The shared showcase layer, for the overlays that lift what they teach.</summary>
    public static ShowcaseLayer? FindShowcase() => GameObjectTag.GetObjectByTag(ShowcaseTag, 0)?.GetComponent<ShowcaseLayer>();
}
