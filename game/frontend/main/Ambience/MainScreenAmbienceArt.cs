/*
 * Paints the sky's sprites from per-pixel formulas and assembles them into an animated backdrop
 * under the given sky object. Build adds the sun, the clouds and the skyline in that order; each
 * part gets its own components and then runs without further calls. The sun's ray animation raises
 * an event at its peak, which GodrayFlashObserver passes on as a trigger to the glint's animator.
 * LoopingCloud and LoopingBackgroundSeries do the drifting, using bounds worked out here from the
 * reference resolution. The sprites are created on first use and kept in static fields, so later
 * builds share them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The main screen's sky, drawn in code: a low sun whose god rays swell and flash a glint, clouds drifting
/// across, and a far airport skyline of terminals, hangars and a tower sliding slowly past.
/// </summary>
public static class MainScreenAmbienceArt
{
    /// <summary>
    /// Just before a piece wraps, only the other two lie behind it, so the band stays covered only
    /// while the reference width is at most two pieces, 720 units. Check this before making pieces
    /// narrower or fewer.
    /// </summary>
    public const float SkylinePieceWidth = 360f, SkylineHeight = 96f;
    public const int SkylinePieces = 3;
    /// <summary>
    /// The glint state and its trigger share a text but are separate things: one names an animator
    /// state, the other a parameter.
    /// </summary>
    public const string STATE_GLOW = "Glow", STATE_GLINT = "Glint", TRIGGER_GLINT = "Glint";
    /// <summary>
    /// Seconds for one swell and fade of the rays. The curves' middle keys and the flash event both
    /// sit at half of it, so they stay together when it changes.
    /// </summary>
    public const float GodRayCycle = 6f;

    private static readonly Color SkylineFar = Color.FromBytes(150, 196, 236);
    private static readonly Color SkylineNear = Color.FromBytes(126, 178, 226);

    private static Sprite? sheen, rays, glint, cloud;

    /// <summary>A soft light ellipse near the top of its square, fading downward: a reflection on a shiny belt.</summary>
    public static Sprite Sheen => sheen ??= Soft("belt sheen", p =>
    {
        // Offsets are divided by the ellipse's half-axes, so a squared length of 1 is its edge.
        // The alpha below is full near the centre and falls to zero at that edge.
        var d = new Vector2((p.X - 0.5f) / 0.36f, (p.Y - 0.86f) / 0.1f);
        var a = 1f - d.LengthSquared();
        return a <= 0f ? Color.Clear : Color.White.WithAlpha(Math.Min(1f, a * 1.4f));
    });

    /// <summary>Twelve soft wedges of light round a centre.</summary>
    public static Sprite Rays => rays ??= Soft("god rays", p =>
    {
        var d = p - new Vector2(0.5f, 0.5f);
        // Doubling the distance puts 1 at the middle of each side, so the corners stay clear and
        // the rays end in a circle.
        var r = d.Length() * 2f;
        if (r >= 1f) return Color.Clear;
        // Maps the full turn onto 0 to 12, so the whole part is the wedge and the fraction the
        // place across it.
        var a = (MathF.Atan2(d.Y, d.X) + MathF.PI) / MathF.Tau * 12f;
        // A triangle wave: 0 at both borders of a wedge and 1 along its middle.
        var wedge = 1f - MathF.Abs((a - MathF.Floor(a)) * 2f - 1f);
        // Values up to 0.45 become fully clear, which leaves dark gaps between the rays, and from
        // about 0.9 the ray is at full strength. The last factor fades it towards the rim.
        return Color.White.WithAlpha(Math.Clamp((wedge - 0.45f) * 2.2f, 0f, 1f) * (1f - r));
    }, 128);

    /// <summary>A four-pointed sparkle.</summary>
    public static Sprite Glint => glint ??= Soft("sky glint", p =>
    {
        var d = Vector2.Abs(p - new Vector2(0.5f, 0.5f)) * 2f;
        // The sum of square roots makes the sides curve inwards: along an axis the star reaches 1,
        // but on the diagonal only (0.25, 0.25), since 0.5 + 0.5 is already 1.
        var star = MathF.Sqrt(d.X) + MathF.Sqrt(d.Y);
        return star >= 1f ? Color.Clear : Color.White.WithAlpha(Math.Min(1f, (1f - star) * 3f));
    });

    /// <summary>A puffy cloud of overlapping rounds on a flat base.</summary>
    public static Sprite Cloud => cloud ??= CurrencyIconPainter.PaintShape("cloud", p =>
    {
        (Vector2 c, float r)[] puffs = [(new(0.28f, 0.42f), 0.17f), (new(0.5f, 0.55f), 0.24f), (new(0.72f, 0.44f), 0.18f), (new(0.4f, 0.38f), 0.15f)];
        // Cutting at 0.26 slices off the lowest rounds, which reach down to 0.23, and so makes the
        // base flat. The top round ends at 0.79, just inside the upper limit.
        if (p.Y < 0.26f || p.Y > 0.8f) return null;
        foreach (var (c, r) in puffs)
        {
            if (Vector2.Distance(p, c) < r) return Color.White;
        }
        // A slab fills the notches between the rounds near the base.
        return p.Y < 0.4f && p.X is > 0.14f and < 0.86f ? Color.White : null;
    }, 96);

    /// <summary>A sprite whose shader gives colour and alpha (soft light), painted when first drawn.</summary>
    private static Sprite Soft(string name, Func<Vector2, Color> shader, int size = 64) =>
        new(Texture.Deferred(size, size, () => CurrencyIconPainter.PaintTexture(name, size, shader).Pixels, name));

    /// <summary>Builds the ambience into the sky, behind everything else of the screen.</summary>
    public static void Build(SceneObject sky)
    {
        var ambience = Stretch("Ambience", sky);
        // Later siblings draw over earlier ones, so clouds pass in front of the sun and the
        // skyline covers both.
        Sun(ambience);
        Clouds(ambience);
        Skyline(ambience);
    }

    private static void Sun(SceneObject parent)
    {
        var sun = PlaceFromBottom("Sun", parent, 150f, 130f, 300f, 300f);
        var rayObj = Stretch("God Rays", sun);
        var rayImage = rayObj.AddComponent<Image>();
        rayImage.Sprite = Rays;
        rayImage.Color = Color.FromBytes(255, 250, 220, 90);
        // Decoration must not take pointer hits meant for the controls; the other images here
        // switch it off for the same reason.
        rayImage.RaycastTarget = false;
        MainScreenArt.Circle(sun, "Halo", 0f, 100f, 100f, Color.FromBytes(255, 246, 200, 120)).RaycastTarget = false;
        MainScreenArt.Circle(sun, "Disc", 0f, 118f, 64f, Color.FromBytes(255, 236, 160)).RaycastTarget = false;
        var glintObj = Place("Glint", sun, -26f, 96f, 56f, 56f);
        var glintImage = glintObj.AddComponent<Image>();
        glintImage.Sprite = Glint;
        // Starts invisible because the resting state has no clip that would hide the glint before
        // its first flash.
        glintImage.Color = Color.White.WithAlpha(0f);
        glintImage.RaycastTarget = false;
        var glintAnimator = glintObj.AddComponent<Animator>();
        glintAnimator.Controller = GlintAnimator();

        // The rays swell and, at their brightest, flash: the relay sets the glint off.
        var observer = rayObj.AddComponent<GodrayFlashObserver>();
        // The observer sits on the same object as the ray animator, whose clip event calls its
        // method by name. Moving either to another object would break the link to the glint.
        observer.onGodRayFlashed.AddListener(() => glintAnimator.SetTrigger(TRIGGER_GLINT));
        rayObj.AddComponent<Animator>().Controller = RayAnimator();
    }

    private static AnimatorController RayAnimator()
    {
        var controller = new AnimatorController("God Rays");
        // The first and last keys are equal in both curves, so the loop restarts without a jump.
        var alpha = new AnimationCurve([new(0f, 0.22f), new(GodRayCycle * 0.5f, 0.6f), new(GodRayCycle, 0.22f)]);
        var scale = new AnimationCurve([new(0f, 0.92f), new(GodRayCycle * 0.5f, 1.06f), new(GodRayCycle, 0.92f)]);
        var clip = new AnimationClip("rays",
            [new AnimationTrack("", "alpha", alpha), new AnimationTrack("", "scale.x", scale), new AnimationTrack("", "scale.y", scale)],
            [new AnimationEvent(GodRayCycle * 0.5f, nameof(GodrayFlashObserver.OnGodRayFlashed))]);
        controller.AddLayer("Base").AddState(new AnimatorState(STATE_GLOW, clip, loop: true));
        return controller;
    }

    /// <summary>
    /// Two states: a rest without a clip, and a single flash started by the trigger that returns to
    /// rest by itself.
    /// </summary>
    private static AnimatorController GlintAnimator()
    {
        var controller = new AnimatorController("Glint").AddParameter(TRIGGER_GLINT, AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        // This local hides the static sprite field of the same name within the method.
        var glint = new AnimatorCondition(TRIGGER_GLINT, AnimatorConditionMode.If);
        layer.AddState(new AnimatorState("Rest")).AddTransition(new AnimatorTransition(STATE_GLINT, [glint]));
        // Alpha ends at 0, so the sparkle is already gone when the state returns to rest. At 0.7
        // seconds it finishes well before the next flash, six seconds after the last.
        var alpha = new AnimationCurve([new(0f, 0f), new(0.15f, 1f), new(0.7f, 0f)]);
        var scale = new AnimationCurve([new(0f, 0.3f), new(0.2f, 1.1f), new(0.7f, 0.6f)]);
        // The clip plays once, and exit time 1 leaves at its end. Without that way back to rest,
        // later triggers would find no transition to take.
        layer.AddState(new AnimatorState(STATE_GLINT,
                new AnimationClip("glint", [new AnimationTrack("", "alpha", alpha), new AnimationTrack("", "scale.x", scale), new AnimationTrack("", "scale.y", scale)]), loop: false))
            .AddTransition(new AnimatorTransition("Rest", exitTime: 1f));
        return controller;
    }

    private static void Clouds(SceneObject parent)
    {
        (float x, float bottom, float width, float speed, float alpha)[] clouds =
        [
            (-150f, 420f, 150f, 9f, 0.9f),
            (120f, 330f, 110f, 6f, 0.8f),
            (-40f, 560f, 180f, 12f, 0.85f),
            (230f, 480f, 90f, 5f, 0.7f),
            (-250f, 250f, 120f, 7f, 0.75f),
        ];
        // In the table wider clouds also move faster, from 5 units a second at width 90 to 12 at
        // 180, which makes them seem nearer.
        for (var i = 0; i < clouds.Length; i++)
        {
            var (x, bottom, width, speed, alpha) = clouds[i];
            // The sprite is painted square, so a height of 0.6 of the width flattens the cloud.
            var obj = PlaceFromBottom("Cloud " + (i + 1), parent, x, bottom, width, width * 0.6f);
            var image = obj.AddComponent<Image>();
            image.Sprite = Cloud;
            image.Color = Color.White.WithAlpha(alpha);
            image.RaycastTarget = false;
            var drift = obj.AddComponent<LoopingCloud>();
            drift.speed = speed;
            // The bounds below are measured from the parent's centre, so the wrap must test the
            // local position rather than the world one.
            drift.useLocalPosition = true;
            // Off the right edge by its own width, back in beyond the left one.
            drift.xMax = ReferenceResolution.X / 2f + width;
            drift.xMin = -ReferenceResolution.X / 2f - width;
        }
    }

    private static void Skyline(SceneObject parent)
    {
        var band = PlaceFromBottom("Skyline", parent, 0f, 92f, ReferenceResolution.X, SkylineHeight);
        var series = band.AddComponent<LoopingBackgroundSeries>();
        // Slower than the slowest cloud, so the skyline seems farthest away; one piece takes 90
        // seconds to pass a point.
        series.speed = 4f;
        // A piece wraps once it has left the right edge entirely.
        series.maxX = ReferenceResolution.X / 2f + SkylinePieceWidth / 2f;
        var pieces = new RectTransform[SkylinePieces];
        for (var i = 0; i < SkylinePieces; i++)
        {
            var piece = UIObject.Create("Skyline " + (i + 1), band);
            var rect = piece.RequireRectTransform();
            // Anchoring at the bottom centre makes an anchored x of 0 the middle of the band, the
            // same origin maxX is measured from.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0f);
            rect.SizeDelta = new Vector2(SkylinePieceWidth, SkylineHeight);
            // Places the centres at -360, 0 and 360. The spacing must equal the piece width,
            // because the series wraps a piece by its width times the number of elements, here
            // 1080; any difference would open a gap or an overlap.
            rect.AnchoredPosition = new Vector2((i - 1) * SkylinePieceWidth, 0f);
            SkylinePiece(piece, i);
            pieces[i] = rect;
        }
        series.elements = pieces;
    }

    /// <summary>One stretch of the far airport: terminal blocks, a hangar's arched roof and, on the middle piece, the tower.</summary>
    private static void SkylinePiece(SceneObject piece, int index)
    {
        void Block(string name, float x, float width, float height, Color colour, float radius = 3f, float bottom = 0f) =>
            Panel(PlaceFromBottom(name, piece, x, bottom, width, height), colour, radius).RaycastTarget = false;
        // The ground spans the full piece so that neighbours join into an unbroken strip. The
        // buildings stay within 170 of the centre, short of the edges at 180, so none is cut at a
        // joint.
        Block("Ground", 0f, SkylinePieceWidth, 14f, SkylineNear, 0f);
        // The index shifts and resizes some blocks so the pieces differ: the terminal's centre is
        // at -110, -96 or -82.
        Block("Terminal", -110f + index * 14f, 120f, 34f, SkylineFar);
        // It stands on the same baseline as the terminal, so only its top 10 units show as a roof.
        Block("Terminal Roof", -110f + index * 14f, 96f, 44f, SkylineFar, 8f);
        Block("Hangar", 70f - index * 20f, 110f, 40f, SkylineNear, 40f);
        Block("Office", 150f, 40f, 58f - index * 8f, SkylineFar);
        if (index == 1)
        {
            Block("Tower", -20f, 14f, 74f, SkylineNear, 2f);
            // The cab starts at 72, overlapping the 74-high tower by 2 so no gap shows, and ends
            // at 88, within the band's 96.
            Block("Tower Cab", -20f, 36f, 16f, SkylineNear, 6f, 72f);
        }
        else
        {
            Block("Lamp Post", -20f, 4f, 44f, SkylineNear, 2f);
        }
    }
}
