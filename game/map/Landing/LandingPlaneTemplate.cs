using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor.UI;
using static Orvia.MapArtParts;

namespace Orvia;

/// <summary>
/// The landing plane drawn in code — a white airliner seen from above with a livery stripe, its shadow
/// far below it in the air and under it on the runway — and its animator: Idle (hidden) and Landing, in
/// which it glides in from the left, touches down on the runway and rolls out, then fades.
/// </summary>
public static class LandingPlaneTemplate
{
    public const string PoolName = "Landing Plane Pool";
    public const float LandingSeconds = 5f;
    public const float TouchdownAt = 0.5f;

    /// <summary>Where the plane starts, from the map's centre: left of the map, over the runway.</summary>
    public static readonly Vector2 StartPosition = new(-340f, AirportMapPainter.RunwayCentreY + 60f);

    public static ObjectPool BuildPool(SceneObject parent) => MapArtParts.PoolOf(parent, PoolName, Build());

    public static SceneObject Build()
    {
        var root = Node("Landing Plane", null, Vector2.Zero);
        var plane = root.AddComponent<AirportAircraftPoolableObject>();
        var flight = Node("Flight", root, Vector2.Zero);
        var landingShadow = Shape("Runway Shadow", flight, new Vector2(4f, -6f), new Vector2(74f, 16f), Color.Black.WithAlpha(0.3f), 8f);
        var airShadow = Node("Air Shadow", flight, Vector2.Zero);
        Shape("Body", airShadow, Vector2.Zero, new Vector2(70f, 12f), Color.Black.WithAlpha(0.22f), 6f);
        var shadowWings = Shape("Wings", airShadow, new Vector2(4f, 0f), new Vector2(16f, 62f), Color.Black.WithAlpha(0.22f), 6f);
        var body = Node("Plane", flight, Vector2.Zero);
        Shape("Wings", body, new Vector2(4f, 0f), new Vector2(18f, 64f), Color.FromBytes(222, 228, 236), 7f);
        Shape("Tail", body, new Vector2(-28f, 0f), new Vector2(10f, 26f), Color.FromBytes(222, 228, 236), 4f);
        Shape("Fuselage", body, Vector2.Zero, new Vector2(74f, 14f), Color.White, 7f);
        var livery = Shape("Livery", body, new Vector2(-4f, 0f), new Vector2(54f, 4f), Color.FromBytes(28, 126, 214), 2f);
        Shape("Fin", body, new Vector2(-30f, 0f), new Vector2(12f, 5f), Color.FromBytes(28, 126, 214), 2f);
        Shape("Cockpit", body, new Vector2(31f, 0f), new Vector2(8f, 8f), Color.FromBytes(40, 60, 90), 4f);
        _ = shadowWings;

        plane.planeImage = livery.GetComponent<Image>();
        plane.planeShadow = airShadow.Children[0].GetComponent<Image>();
        plane.planeShadowLanding = landingShadow.GetComponent<Image>();
        flight.AddComponent<CanvasGroup>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = CreateAnimator();
        plane.animator = animator;
        flight.SetActive(false);
        return root;
    }

    /// <summary>Idle hides the plane; "StartAnim" true flies the landing, false goes back to Idle.</summary>
    public static AnimatorController CreateAnimator()
    {
        var controller = new AnimatorController("Landing Plane").AddParameter(AirportAircraftPoolableObject.PARAM_START_ANIM, AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        var start = new AnimatorCondition(AirportAircraftPoolableObject.PARAM_START_ANIM, AnimatorConditionMode.If);
        var stop = new AnimatorCondition(AirportAircraftPoolableObject.PARAM_START_ANIM, AnimatorConditionMode.IfNot);
        layer.AddState(new AnimatorState(AirportAircraftPoolableObject.STATE_IDLE, new AnimationClip("idle", [new AnimationTrack("Flight", "active", AnimationCurve.Constant(0f, 0.1f, 0f))], length: 0.1f), loop: true))
            .AddTransition(new AnimatorTransition("Landing", [start]));
        layer.AddState(new AnimatorState("Landing", LandingClip(), loop: false))
            .AddTransition(new AnimatorTransition(AirportAircraftPoolableObject.STATE_IDLE, [stop]));
        return controller;
    }

    private static AnimationClip LandingClip()
    {
        const float T = LandingSeconds, down = TouchdownAt * T;
        var runway = AirportMapPainter.RunwayCentreY;
        var start = StartPosition;
        return new AnimationClip("landing",
        [
            new AnimationTrack("Flight", "active", AnimationCurve.Constant(0f, T, 1f)),
            // Glides in, slowing, touches down left of the middle and rolls out to a stop.
            new AnimationTrack("", "position.x", new AnimationCurve(new Keyframe(0f, start.X, 0f, 260f), new Keyframe(down, -40f, 150f, 150f), new Keyframe(T * 0.85f, 150f, 30f, 0f), new Keyframe(T, 160f))),
            new AnimationTrack("", "position.y", new AnimationCurve(new Keyframe(0f, start.Y), new Keyframe(down, runway))),
            // Nearer the camera in the air: larger, with its shadow far off; on the runway, normal size.
            new AnimationTrack("Flight/Plane", "scale.x", AnimationCurve.EaseInOut(0f, 1.35f, down, 1f)),
            new AnimationTrack("Flight/Plane", "scale.y", AnimationCurve.EaseInOut(0f, 1.35f, down, 1f)),
            new AnimationTrack("Flight/Air Shadow", "position.x", AnimationCurve.EaseInOut(0f, 26f, down, 2f)),
            new AnimationTrack("Flight/Air Shadow", "position.y", AnimationCurve.EaseInOut(0f, -60f, down, -4f)),
            new AnimationTrack("Flight/Air Shadow", "active", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(down - 0.01f, 1f), new Keyframe(down, 0f), new Keyframe(T, 0f))),
            new AnimationTrack("Flight/Runway Shadow", "active", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(down - 0.01f, 0f), new Keyframe(down, 1f), new Keyframe(T, 1f))),
            new AnimationTrack("Flight", "canvasGroup.alpha", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(T * 0.88f, 1f), new Keyframe(T, 0f))),
        ],
        [
            new AnimationEvent(0.05f, nameof(AirportAircraftPoolableObject.PlayPlaneIncomingSound)),
            new AnimationEvent(down, nameof(AirportAircraftPoolableObject.AnimationPlaneTouchGround)),
            new AnimationEvent(down, nameof(AirportAircraftPoolableObject.PlayPlaneLandingSound)),
            new AnimationEvent(T, nameof(AirportAircraftPoolableObject.AnimationLandingEnd)),
        ], length: T);
    }
}
