using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor.UI;

namespace Orvia;

/// <summary>
/// The build animation object, drawn in code: a ring of cloud puffs that billows up over an item while it
/// is built and blows away, then god rays that turn and fade over the new building with a few sparkles.
/// Its animator runs Idle → Building → Built → GodRay → Idle on the two triggers; leaving Building or GodRay
/// reports the end through the object's trigger.
/// </summary>
public static class BuildAnimationTemplate
{
    public const string PoolName = "Build Animation Pool";
    public const float BuildingSeconds = 1.5f;
    public const float GodRaySeconds = 1.3f;

    /// <summary>A pool of build animation objects under the map, its template kept hidden inside it.</summary>
    public static ObjectPool BuildPool(SceneObject parent)
    {
        var poolObject = UIObject.Create(PoolName, parent);
        poolObject.RequireRectTransform();
        var pool = poolObject.AddComponent<ObjectPool>();
        var template = Build();
        template.SetParent(poolObject, keepWorldPosition: false);
        template.SetActive(false);
        pool.template = template.GetComponent<AirportBuildingPoolableObject>();
        return pool;
    }

    public static SceneObject Build()
    {
        var root = UIObject.Create("Build Animation");
        var rect = root.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        var building = root.AddComponent<AirportBuildingPoolableObject>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = CreateAnimator();
        building.animator = animator;
        root.AddComponent<AnimationTrigger>().Animator = animator;
        var painter = root.AddComponent<BuildCloudsAndRays>();
        painter.animator = animator;

        var rays = Node("God Rays", root);
        painter.rays = rays;
        painter.glow = Disc("Glow", rays, 120f, new Color(1f, 0.93f, 0.55f, 0.5f));
        for (var i = 0; i < 10; i++)
        {
            var beam = Node("Beam " + i, rays);
            beam.Transform.LocalRotation = i * 36f;
            var ray = Disc("Ray", beam, 0f, new Color(1f, 0.9f, 0.45f, 0.55f));
            var rayRect = ray.RequireRectTransform();
            rayRect.SizeDelta = new Vector2(i % 2 == 0 ? 22f : 14f, 150f);
            rayRect.AnchoredPosition = new Vector2(0f, 75f);
            ray.GetComponent<Image>()!.CornerRadius = 7f;
            painter.beams.Add(ray);
        }

        for (var i = 0; i < 6; i++) painter.sparkles.Add(Disc("Sparkle " + i, rays, 8f, new Color(1f, 1f, 0.85f, 1f)));

        var clouds = Node("Clouds", root);
        painter.clouds = clouds;
        for (var i = 0; i < 9; i++)
        {
            var size = 44f + (i % 3 * 10f);
            var shade = Disc("Puff Shade " + i, clouds, size, new Color(0.66f, 0.72f, 0.8f, 1f));
            var puff = Disc("Puff " + i, shade, size * 0.9f, Color.White);
            puff.RequireRectTransform().AnchoredPosition = new Vector2(-size * 0.04f, size * 0.06f);
            painter.puffs.Add(shade);
        }

        // The view shows the label's parent for a rank-up; the holder shows it only while clouds or rays play.
        var holder = Node("Multiplier Holder", root);
        painter.multiplier = holder;
        var multiplier = Node("Multiplier", holder);
        multiplier.RequireRectTransform().AnchoredPosition = new Vector2(0f, 46f);
        var badge = Disc("Badge", multiplier, 0f, new Color(0.06f, 0.66f, 0.42f, 1f));
        badge.RequireRectTransform().SizeDelta = new Vector2(74f, 34f);
        badge.GetComponent<Image>()!.CornerRadius = 17f;
        var label = UIObject.Create("Label", multiplier).AddComponent<Label>();
        var labelRect = label.SceneObject.RequireRectTransform();
        labelRect.AnchorMin = labelRect.AnchorMax = new Vector2(0.5f, 0.5f);
        labelRect.SizeDelta = new Vector2(74f, 34f);
        label.FontSize = 20f;
        label.Font = Engine.Text.FontStyles.Bold(null);
        label.Color = Color.White;
        label.HorizontalAlignment = Engine.Text.TextHorizontalAlignment.Center;
        label.VerticalAlignment = Engine.Text.TextVerticalAlignment.Middle;
        label.RaycastTarget = false;
        building.newFacilityMultiplierLabel = label;
        multiplier.SetActive(false);
        building.turnOffOnEnterPool = [multiplier];
        painter.Paint("Idle", 0f);
        return root;
    }

    /// <summary>Idle, Building (clouds, then Built), GodRay and back to Idle; Building and GodRay report their end.</summary>
    public static AnimatorController CreateAnimator()
    {
        var controller = new AnimatorController("Build Animation")
            .AddParameter(AirportBuildingPoolableObject.TRIGGER_START_BUILDING, AnimatorParameterType.Trigger)
            .AddParameter(AirportBuildingPoolableObject.TRIGGER_START_GOD_RAY, AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var startBuilding = new AnimatorCondition(AirportBuildingPoolableObject.TRIGGER_START_BUILDING, AnimatorConditionMode.If);
        var startGodRay = new AnimatorCondition(AirportBuildingPoolableObject.TRIGGER_START_GOD_RAY, AnimatorConditionMode.If);
        layer.AddState(new AnimatorState("Idle"))
            .AddTransition(new AnimatorTransition("Building", [startBuilding]))
            .AddTransition(new AnimatorTransition("GodRay", [startGodRay]));
        layer.AddState(new AnimatorState("Building", new AnimationClip("building", [], length: BuildingSeconds), loop: false))
            .AddBehaviour<AirportBuildAnimationStateBehaviour>()
            .AddTransition(new AnimatorTransition("Built", exitTime: 1f));
        layer.AddState(new AnimatorState("Built"))
            .AddTransition(new AnimatorTransition("GodRay", [startGodRay]))
            .AddTransition(new AnimatorTransition("Building", [startBuilding]));
        layer.AddState(new AnimatorState("GodRay", new AnimationClip("god ray", [], length: GodRaySeconds), loop: false))
            .AddBehaviour<AirportBuildAnimationStateBehaviour>()
            .AddTransition(new AnimatorTransition("Idle", exitTime: 1f))
            .AddTransition(new AnimatorTransition("Building", [startBuilding]));
        return controller;
    }

    private static SceneObject Node(string name, SceneObject parent)
    {
        var node = UIObject.Create(name, parent);
        var rect = node.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        return node;
    }

    private static SceneObject Disc(string name, SceneObject parent, float size, Color colour)
    {
        var disc = Node(name, parent);
        disc.RequireRectTransform().SizeDelta = new Vector2(size, size);
        var image = disc.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = size / 2f;
        image.RaycastTarget = false;
        return disc;
    }
}
