using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor.UI;
using static Orvia.MapArtParts;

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
    public static ObjectPool BuildPool(SceneObject parent) => MapArtParts.PoolOf(parent, PoolName, Build());

    public static SceneObject Build()
    {
        var root = Node("Build Animation", null, Vector2.Zero);
        var building = root.AddComponent<AirportBuildingPoolableObject>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = CreateAnimator();
        building.animator = animator;
        root.AddComponent<AnimationTrigger>().Animator = animator;
        var painter = root.AddComponent<BuildCloudsAndRays>();
        painter.animator = animator;

        var rays = Node("God Rays", root, Vector2.Zero);
        painter.rays = rays;
        for (var phase = 0; phase < 2; phase++)
        {
            var burst = Disc("Rays " + phase, rays, 0f, Color.White);
            burst.RequireRectTransform().SizeDelta = new Vector2(230f, 230f);
            var image = burst.GetComponent<Image>()!;
            image.CornerRadius = 0f;
            image.Sprite = GodRayArt.Rays(phase);
            painter.beams.Add(burst);
        }

        for (var i = 0; i < 8; i++) painter.sparkles.Add(Disc("Sparkle " + i, rays, i % 2 == 0 ? 9f : 6f, new Color(1f, 1f, 0.85f, 1f)));

        var clouds = Node("Clouds", root, Vector2.Zero);
        painter.clouds = clouds;
        // Each puff: a soft shadow below, a blue-grey rim, the white body and a highlight, so it reads on light floors too.
        for (var i = 0; i < 11; i++)
        {
            var size = 52f + (i % 3 * 12f);
            var shadow = Disc("Puff " + i, clouds, size, new Color(0.2f, 0.25f, 0.35f, 0.28f));
            var rim = Disc("Rim", shadow, size * 0.96f, new Color(0.55f, 0.62f, 0.74f, 1f));
            rim.RequireRectTransform().AnchoredPosition = new Vector2(0f, size * 0.08f);
            var body = Disc("Body", rim, size * 0.86f, Color.White);
            body.RequireRectTransform().AnchoredPosition = new Vector2(-size * 0.03f, size * 0.04f);
            var shine = Disc("Shine", body, size * 0.3f, new Color(1f, 1f, 1f, 1f));
            shine.RequireRectTransform().AnchoredPosition = new Vector2(-size * 0.16f, size * 0.16f);
            shine.GetComponent<Image>()!.Color = new Color(0.93f, 0.96f, 1f, 1f);
            painter.puffs.Add(shadow);
        }

        // The view shows the label's parent for a rank-up; the holder shows it only while clouds or rays play.
        var holder = Node("Multiplier Holder", root, Vector2.Zero);
        painter.multiplier = holder;
        var multiplier = Node("Multiplier", holder, Vector2.Zero);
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
}
