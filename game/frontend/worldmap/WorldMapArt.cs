using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>The world map's colours: the buttons' faces and one hue per event airport for its icon.</summary>
public static class WorldMapPalette
{
    public static readonly Color Join = Color.FromBytes(64, 192, 87), JoinShine = Color.FromBytes(140, 233, 154);
    public static readonly Color RegularButton = Color.FromBytes(40, 150, 230);
    public static readonly Color Home = Color.FromBytes(255, 150, 30), HomeShine = Color.FromBytes(255, 206, 110);
    public static readonly Color Plate = Color.FromBytes(255, 255, 255, 250);
    public static readonly Color Ink = Color.FromBytes(28, 52, 100);
    public static readonly Color Subtle = Color.FromBytes(96, 112, 140);
    public static readonly Color Route = Color.FromBytes(255, 255, 255, 200);
    public static readonly Color Passport = Color.FromBytes(54, 79, 199);

    /// <summary>A steady, bright hue per airport id, so its icon looks the same on the plate, the bubble and the tab.</summary>
    public static Color EventColour(string? airportID)
    {
        if (airportID == OrviaEventTagCategory.REGIONAL_AIRPORT_ID) return Home;
        var hash = (uint)(Vantor.HashedString.Hash(airportID ?? "") & 0x7fffffff);
        return ColorUtility.HsvToRgb((hash % 360) / 360f, 0.62f, 0.95f) with { A = 1f };
    }
}

/// <summary>The showcase plane drawn in code: one drawing per heading, one of them shown.</summary>
public class PlaneArt : BaseBehaviour
{
    public enum Heading { East, NorthEast, North, SouthEast, South }

    public readonly Dictionary<Heading, SceneObject> drawings = [];

    public Heading shown { get; private set; }

    public void Show(Heading heading)
    {
        shown = heading;
        foreach (var (key, drawing) in drawings) drawing.SetActive(key == heading);
    }

    public static PlaneArt Build(SceneObject parent)
    {
        var obj = Centred("Plane", parent, Vector2.Zero, new Vector2(60f, 60f));
        var art = obj.AddComponent<PlaneArt>();
        foreach (var heading in Enum.GetValues<Heading>())
        {
            var drawing = Centred("Heading " + heading, obj, Vector2.Zero, new Vector2(60f, 60f));
            // Drawn from round dabs placed along the heading, so the picture needs no turned rectangles.
            var d = heading switch
            {
                Heading.NorthEast => new Vector2(0.7071f, 0.7071f),
                Heading.North => new Vector2(0f, 1f),
                Heading.SouthEast => new Vector2(0.7071f, -0.7071f),
                Heading.South => new Vector2(0f, -1f),
                _ => new Vector2(1f, 0f),
            };
            var n = new Vector2(-d.Y, d.X);
            for (var t = -24f; t <= 24f; t += 4f) Dab(drawing, "Shadow", (d * t) + new Vector2(4f, -6f), 14f, Color.FromBytes(0, 0, 0, 50));
            for (var w = -26f; w <= 26f; w += 4f) Dab(drawing, "Wing", (d * (2f - (MathF.Abs(w) * 0.35f))) + (n * w), 10f, Color.FromBytes(214, 224, 240));
            for (var w = -10f; w <= 10f; w += 4f) Dab(drawing, "Tail", (d * (-21f - (MathF.Abs(w) * 0.3f))) + (n * w), 8f, Color.FromBytes(230, 70, 60));
            for (var t = -24f; t <= 24f; t += 4f) Dab(drawing, "Body", d * t, 13f, Color.White);
            Dab(drawing, "Cockpit", d * 21f, 7f, Color.FromBytes(60, 120, 200));
            art.drawings[heading] = drawing;
        }
        art.Show(Heading.East);
        obj.SetActive(false);
        return art;
    }

    private static void Dab(SceneObject parent, string name, Vector2 at, float diameter, Color colour) =>
        Panel(Centred(name, parent, at, new Vector2(diameter, diameter)), colour, diameter / 2f);

    /// <summary>A child centred on the parent's centre (or a root without a parent), offset by <paramref name="at"/>.</summary>
    public static SceneObject Centred(string name, SceneObject? parent, Vector2 at, Vector2 size)
    {
        var obj = UIObject.Create(name, parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return obj;
    }
}

/// <summary>A row of dots along its length from its left end, of which the first <see cref="FillAmount"/> share shows.</summary>
public class DottedLine : BaseBehaviour
{
    public const float Spacing = 22f;
    public readonly List<SceneObject> dots = [];
    private float fill = 1f;

    public float FillAmount
    {
        get => fill;
        set
        {
            fill = Math.Clamp(value, 0f, 1f);
            var shown = (int)MathF.Round(fill * dots.Count);
            for (var i = 0; i < dots.Count; i++) dots[i].SetActive(i < shown);
        }
    }

    /// <summary>Lays as many dots as the length holds.</summary>
    public void Layout(float length)
    {
        foreach (var dot in dots) EngineObject.Destroy(dot);
        dots.Clear();
        var count = Math.Max(1, (int)(length / Spacing));
        for (var i = 0; i < count; i++)
        {
            var dot = UIObject.Create("Dot", SceneObject);
            var rect = dot.RequireRectTransform();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(10f, 10f);
            rect.AnchoredPosition = new Vector2((i + 0.5f) * (length / count), 0f);
            Panel(dot, Color.White, 5f);
            dots.Add(dot);
        }
        FillAmount = fill;
    }
}

/// <summary>A plate's reveal: it grows from nothing to its size in a quarter second when switched on.</summary>
public class PlateReveal : BaseBehaviour
{
    public const float Duration = 0.25f;
    public RectTransform? target;
    private float elapsed;

    protected override void OnEnable()
    {
        base.OnEnable();
        elapsed = 0f;
        if (target is not null) target.LocalScale = new Vector3(0.01f, 0.01f, 1f);
    }

    protected override void OnUpdate()
    {
        if (target is null) return;
        elapsed += Time.DeltaTime;
        var t = Math.Clamp(elapsed / Duration, 0f, 1f);
        var s = 1f + (0.12f * MathF.Sin(t * MathF.PI)) - (1f - t);
        target.LocalScale = new Vector3(Math.Max(0.01f, s), Math.Max(0.01f, s), 1f);
        if (t >= 1f)
        {
            target.LocalScale = Vector3.One;
            SceneObject.SetActive(false);
        }
    }
}
