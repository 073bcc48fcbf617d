using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The one picture of each currency, painted in code: a banknote behind a gold coin for cash, a
/// passenger for customers, a gold star for stars, a cut violet gem for diamonds, a rosette for event
/// points and a play token for ad tokens; also the vault, the staff card, the time warp and the seat
/// of an aircraft's capacity where those stand beside currencies. Every screen that shows a currency
/// takes its icon from here, so a currency looks the same wherever it is shown.
/// </summary>
/// <remarks>
/// Each icon is drawn from a signed distance field: a dark outline, a face shaded top to bottom, a
/// bevel lit from the upper left and a gloss, supersampled, then ringed by a light rim. It is painted
/// once per size class (small for wallet chips and prices, large for showcases), since the renderer
/// scales bilinearly.
/// </remarks>
public static class CurrencyIcons
{
    /// <summary>The icon names beyond the currencies' own.</summary>
    public const string VaultCapacity = "vaultCapacity", StaffCard = "staffCard", TimeWarp = "timeWarp", Capacity = "capacity";

    private static readonly int[] sizes = [48, 96, 192];
    private static readonly Dictionary<(string, int), Lazy<Sprite>> painted = [];
    private static readonly object gate = new();
    private static Task? paintingAhead;

    /// <summary>Every name with a picture of its own, in the order a first screen most likely asks for them.</summary>
    private static readonly string[] aheadNames =
    [
        nameof(AirportCurrency.cash), nameof(AirportCurrency.customer), nameof(Currency.diamonds), nameof(AirportCurrency.upgrade),
        nameof(Currency.adTokens), nameof(AirportCurrency.point), VaultCapacity, StaffCard, TimeWarp, Capacity, UnknownCoin,
    ];

    /// <summary>The one key of every name without a picture of its own: they all show the same coin.</summary>
    private const string UnknownCoin = "coin";

    /// <summary>
    /// Starts painting every icon at every size on one worker thread (painting touches nothing shared), so
    /// the first screen full of them (the shop's tiles and chips) finds them ready instead of painting a
    /// few hundred thousand samples each on the main thread. An icon is otherwise painted at its first draw
    /// (or first read of its pixels), so one never drawn is never painted.
    /// </summary>
    public static void PaintAhead()
    {
        lock (gate)
        {
            if (paintingAhead is not null) return;
            var order = new List<Lazy<Sprite>>();
            foreach (var size in sizes)
                foreach (var name in aheadNames) order.Add(Entry(name, size));
            paintingAhead = Task.Run(() =>
            {
                foreach (var entry in order) _ = entry.Value.Texture.Pixels;
            });
        }
    }

    /// <summary>
    /// The icon of a currency, by its bare name ("cash"), its per-airport key ("cash@1_regional") or one
    /// of the extra names; painted for a display of about <paramref name="displaySize"/> pixels.
    /// An unknown name gets the cash picture's coin alone, never a blank.
    /// </summary>
    public static Sprite For(string? currency, float displaySize = 40f)
    {
        var name = Canonical(currency);
        var size = sizes.FirstOrDefault(s => s >= displaySize * 1.2f, sizes[^1]);
        Lazy<Sprite> entry;
        lock (gate) entry = Entry(name, size);
        return entry.Value;
    }

    /// <summary>The one entry of a name and size, made on first ask; the caller holds the gate.</summary>
    private static Lazy<Sprite> Entry(string name, int size)
    {
        if (!painted.TryGetValue((name, size), out var entry))
        {
            entry = new Lazy<Sprite>(() => Paint(name, size), LazyThreadSafetyMode.ExecutionAndPublication);
            painted[(name, size)] = entry;
        }
        return entry;
    }

    private static Sprite Paint(string name, int size)
    {
        var shader = ShaderOf(name);
        // Drawn a little inside the square, to leave room for the light rim around it.
        Engine.Assets.Texture Make()
        {
            var texture = CurrencyIconPainter.PaintTexture("currency icon " + name + " " + size, size, p => shader(new Vector2(0.5f) + (p - new Vector2(0.5f)) / Inset));
            AddRim(texture, MathF.Max(1.2f, size * 0.028f));
            return texture;
        }
        return new Sprite(Engine.Assets.Texture.Deferred(size, size, () => Make().Pixels, "currency icon " + name + " " + size));
    }

    private const float Inset = 0.94f;
    private static readonly Color Rim = new(1f, 1f, 1f, 0.9f);

    /// <summary>
    /// A light rim just outside the painted shape, so an icon stands out on a ticket or button of its own
    /// colour (a green note on a green cash ticket) as well as on the dark wallet bar.
    /// </summary>
    private static void AddRim(Engine.Assets.Texture texture, float radius)
    {
        var (w, h, pixels) = (texture.Width, texture.Height, texture.Pixels);
        var alpha = new float[w * h];
        for (var i = 0; i < alpha.Length; i++) alpha[i] = pixels[i * 4 + 3] / 255f;
        var reach = (int)MathF.Ceiling(radius);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var own = alpha[y * w + x];
                if (own >= 1f) continue;
                // The rim's coverage: the most opaque neighbour within the radius, softened at its edge.
                var rim = 0f;
                for (var dy = -reach; dy <= reach && rim < 1f; dy++)
                {
                    for (var dx = -reach; dx <= reach; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                        var falloff = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                        rim = MathF.Max(rim, alpha[ny * w + nx] * falloff);
                    }
                }
                rim *= Rim.A;
                if (rim <= own) continue;
                // The shape over the rim: straight colours blended by their coverage.
                var i = (y * w + x) * 4;
                var outA = own + rim * (1f - own);
                for (var c = 0; c < 3; c++)
                    pixels[i + c] = (byte)Math.Clamp((pixels[i + c] * own + 255f * rim * (1f - own)) / outA, 0f, 255f);
                pixels[i + 3] = (byte)Math.Clamp(outA * 255f, 0f, 255f);
            }
        }
    }

    /// <summary>The icon of a reward: its currency's for a currency, else the vault, staff card or time warp.</summary>
    public static Sprite ForReward(Awardable reward, float displaySize = 40f) => For(RewardIconName(reward), displaySize);

    /// <summary>The icon name of a reward, as <see cref="For"/> takes it.</summary>
    public static string RewardIconName(Awardable reward) => reward.kind?.originalString switch
    {
        "currency" => reward.components is { Length: > 0 } c ? c[0] ?? "" : "",
        // Customer capacity is seats for passengers, not the vault's hours.
        "vaultCapacity" => VaultCapacityAwardableHandler.GetCapacityKind(reward) == CapacityKind.customerWallet ? Capacity : VaultCapacity,
        "staffCard" => StaffCard,
        "inventoryItem" => TimeWarp,
        var other => other ?? "",
    };

    /// <summary>An image of the currency's icon, <paramref name="size"/> square, placed as <see cref="ScreenLayout.Place"/> does.</summary>
    public static Image Place(SceneObject parent, string name, float x, float top, float size, string? currency)
    {
        var obj = ScreenLayout.Place(name, parent, x, top, size, size);
        return Fill(obj, currency, size);
    }

    /// <summary>Puts the currency's icon into an image on <paramref name="obj"/> (added when missing).</summary>
    public static Image Fill(SceneObject obj, string? currency, float displaySize)
    {
        var image = obj.GetComponent<Image>() ?? obj.AddComponent<Image>();
        image.Sprite = For(currency, displaySize);
        image.Color = Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The bare icon name: a per-airport key loses its airport, a staff-upgrade star is a star, an unknown name the coin.</summary>
    private static string Canonical(string? currency)
    {
        var name = AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(currency) ?? "";
        name = name switch
        {
            nameof(Currency.staffUpgradeCurrency) => nameof(AirportCurrency.upgrade),
            nameof(Currency.customers) => nameof(AirportCurrency.customer),
            _ => name,
        };
        // Any other name is the coin, painted once rather than once per name.
        return Array.IndexOf(aheadNames, name) >= 0 ? name : UnknownCoin;
    }

    private static Func<Vector2, Color> ShaderOf(string name) => name switch
    {
        nameof(AirportCurrency.cash) => CashShader,
        nameof(AirportCurrency.customer) => PassengerShader,
        nameof(AirportCurrency.upgrade) => StarShader,
        nameof(Currency.diamonds) => GemShader,
        nameof(AirportCurrency.point) => RosetteShader,
        nameof(Currency.adTokens) => PlayTokenShader,
        VaultCapacity => VaultShader,
        StaffCard => StaffCardShader,
        TimeWarp => HourglassShader,
        Capacity => SeatShader,
        _ => CoinShader,
    };

    // ---- The palettes: outline, shadow side, face, lit side.

    private readonly record struct Palette(Color outline, Color dark, Color face, Color light);

    private static Color H(string hex) => ScreenLayout.Hex(hex);

    private static readonly Palette Gold = new(H("#7A4100"), H("#E8890C"), H("#FCC419"), H("#FFF3BF"));
    private static readonly Palette NoteGreen = new(H("#14532D"), H("#2B8A3E"), H("#51CF66"), H("#D3F9D8"));
    private static readonly Palette Shirt = new(H("#0B2D5B"), H("#1864AB"), H("#339AF0"), H("#D0EBFF"));
    private static readonly Palette Skin = new(H("#0B2D5B"), H("#E8A06A"), H("#FFD3A8"), H("#FFF0E0"));
    private static readonly Palette Violet = new(H("#2B1273"), H("#5F3DC4"), H("#845EF7"), H("#E5DBFF"));
    private static readonly Palette Ruby = new(H("#5C0F17"), H("#C92A2A"), H("#FA5252"), H("#FFE3E3"));
    private static readonly Palette Teal = new(H("#053B44"), H("#0B7285"), H("#22B8CF"), H("#C5F6FA"));
    private static readonly Palette Steel = new(H("#1E262E"), H("#495057"), H("#868E96"), H("#E9ECEF"));
    private static readonly Palette Paper = new(H("#0B2D5B"), H("#C5D3E8"), H("#F1F5FB"), H("#FFFFFF"));
    private static readonly Palette Orange = new(H("#5F2605"), H("#D9480F"), H("#FF922B"), H("#FFE8CC"));

    private const float Outline = 0.05f;
    private static readonly Vector2 LightFrom = Vector2.Normalize(new Vector2(-0.6f, 0.8f));
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    // ---- Distance fields (negative inside), coordinates 0..1 with y up.

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    private static Vector2 Rotate(Vector2 p, Vector2 centre, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var q = p - centre;
        return centre + new Vector2(q.X * MathF.Cos(a) - q.Y * MathF.Sin(a), q.X * MathF.Sin(a) + q.Y * MathF.Cos(a));
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// One shaded shape at p: the outline band, then the face from its dark foot to its lit top, a bevel
    /// along the edge lit from the upper left, and a soft gloss over the upper half. Transparent outside.
    /// </summary>
    private static Color Shade(Func<Vector2, float> field, Vector2 p, Palette palette, float bottom, float top, float gloss = 0.35f)
    {
        var d = field(p);
        if (d > 0f) return Clear;
        if (d > -Outline) return palette.outline;
        var t = Math.Clamp((p.Y - bottom) / MathF.Max(0.01f, top - bottom), 0f, 1f);
        var colour = t < 0.5f ? Color.Lerp(palette.dark, palette.face, t * 2f) : Color.Lerp(palette.face, Color.Lerp(palette.face, palette.light, 0.45f), (t - 0.5f) * 2f);
        // The bevel: the field's gradient is the edge's outward normal.
        const float e = 0.004f;
        var normal = new Vector2(field(p + new Vector2(e, 0)) - field(p - new Vector2(e, 0)), field(p + new Vector2(0, e)) - field(p - new Vector2(0, e)));
        if (normal.LengthSquared() > 1e-10f) normal = Vector2.Normalize(normal);
        var band = 1f - Smooth(0f, 0.07f, -d - Outline);
        var lit = Vector2.Dot(normal, LightFrom);
        colour = lit > 0 ? Color.Lerp(colour, palette.light, band * lit * 0.85f) : Color.Lerp(colour, palette.dark, band * -lit * 0.6f);
        // The gloss: a pale sheen over the upper part of the face.
        if (gloss > 0 && t > 0.55f) colour = Color.Lerp(colour, Color.White, gloss * Smooth(0.55f, 0.95f, t) * (1f - band));
        return colour;
    }

    /// <summary>Shapes drawn front to back: the first covering layer wins.</summary>
    private static Color Layers(Vector2 p, params (Func<Vector2, float> field, Palette palette, float bottom, float top)[] layers)
    {
        foreach (var (field, palette, bottom, top) in layers)
        {
            var c = Shade(field, p, palette, bottom, top);
            if (c.A > 0f) return c;
        }
        return Clear;
    }

    // ---- The icons, front layer first.

    private static readonly Vector2 CoinCentre = new(0.63f, 0.36f);

    private static float CashCoin(Vector2 p) => Circle(p, CoinCentre, 0.29f);

    private static readonly Vector2 NoteCentre = new(0.41f, 0.6f);

    private static float Note(Vector2 p) => Box(Rotate(p, NoteCentre, 14f), NoteCentre, new Vector2(0.33f, 0.2f), 0.05f);

    private static Color CashShader(Vector2 p)
    {
        var coin = Shade(CashCoin, p, Gold, 0.07f, 0.65f);
        if (coin.A > 0f) return CoinDetail(p, coin, CoinCentre, 0.29f);
        var note = Shade(Note, p, NoteGreen, 0.38f, 0.82f);
        if (note.A > 0f)
        {
            if (note == NoteGreen.outline) return note;
            // The note's printing: a pale oval in the middle and a thin inner frame.
            var q = Rotate(p, NoteCentre, 14f);
            var oval = ((q - NoteCentre) / new Vector2(0.11f, 0.09f)).Length();
            if (oval < 1f) return Color.Lerp(note, NoteGreen.light, 0.55f);
            if (oval < 1.25f) return Color.Lerp(note, NoteGreen.dark, 0.5f);
            var frame = Box(q, NoteCentre, new Vector2(0.25f, 0.12f), 0.03f);
            if (MathF.Abs(frame) < 0.012f) return Color.Lerp(note, NoteGreen.dark, 0.6f);
            return note;
        }
        return Clear;
    }

    private static Color CoinShader(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        var coin = Shade(q => Circle(q, c, 0.42f), p, Gold, 0.08f, 0.92f);
        return coin.A > 0f ? CoinDetail(p, coin, c, 0.42f) : Clear;
    }

    /// <summary>A coin's raised inner ring and embossed star on its face.</summary>
    private static Color CoinDetail(Vector2 p, Color face, Vector2 centre, float radius)
    {
        if (face == Gold.outline) return face;
        var r = Vector2.Distance(p, centre) / radius;
        if (r > 0.68f && r < 0.76f) return Color.Lerp(face, Gold.dark, p.Y < centre.Y + (p.X - centre.X) ? 0.35f : 0.15f);
        if (r > 0.76f && r < 0.8f) return Color.Lerp(face, Gold.light, 0.5f);
        var star = StarField(p, centre, radius * 0.48f, radius * 0.2f);
        if (star < 0f) return Color.Lerp(face, star > -0.02f ? Gold.dark : Gold.light, star > -0.02f ? 0.55f : 0.35f);
        return face;
    }

    private static float StarField(Vector2 p, Vector2 centre, float outer, float inner) => Polygon(p, StarPoints(centre, outer, inner));

    private static readonly Vector2[] starPoints = StarPoints(new Vector2(0.5f, 0.48f), 0.47f, 0.21f);

    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return points;
    }

    private static float Star(Vector2 p) => Polygon(p, starPoints) - 0.035f;

    private static Color StarShader(Vector2 p)
    {
        var c = Shade(Star, p, Gold, 0.04f, 0.95f, gloss: 0.2f);
        if (c.A <= 0f) return Clear;
        if (c == Gold.outline) return c;
        // Each arm is split along its ridge: the half facing the light is brighter.
        var centre = new Vector2(0.5f, 0.48f);
        var q = p - centre;
        var angle = MathF.Atan2(q.Y, q.X) - MathF.PI / 2f;
        var sector = ((angle % (2f * MathF.PI / 5f)) + 2f * MathF.PI / 5f) % (2f * MathF.PI / 5f);
        var facing = sector < MathF.PI / 5f;
        return Color.Lerp(c, facing ? Gold.light : Gold.dark, facing ? 0.22f : 0.12f);
    }

    private static float Head(Vector2 p) => Circle(p, new Vector2(0.5f, 0.68f), 0.19f);

    private static float Body(Vector2 p) => MathF.Max(Box(p, new Vector2(0.5f, 0.2f), new Vector2(0.36f, 0.3f), 0.22f), 0.05f - p.Y);

    private static Color PassengerShader(Vector2 p)
    {
        var head = Shade(Head, p, Skin, 0.5f, 0.87f);
        if (head.A > 0f)
        {
            if (head == Skin.outline) return head;
            // Hair over the top of the head.
            var hair = Circle(p, new Vector2(0.5f, 0.74f), 0.17f) < 0f && p.Y > 0.72f + (p.X - 0.5f) * 0.25f;
            return hair ? Color.Lerp(H("#5C3A1E"), H("#A0693C"), Smooth(0.72f, 0.9f, p.Y)) : head;
        }
        var body = Shade(Body, p, Shirt, 0.05f, 0.5f);
        if (body.A > 0f)
        {
            if (body == Shirt.outline) return body;
            // A white collar under the chin.
            Vector2[] collar = [new(0.38f, 0.5f), new(0.62f, 0.5f), new(0.5f, 0.36f)];
            return Polygon(p, collar) < 0f ? Color.Lerp(Color.White, Paper.dark, Smooth(0.5f, 0.36f, p.Y)) : body;
        }
        return Clear;
    }

    private static readonly Vector2[] gemOutline = [new(0.27f, 0.86f), new(0.73f, 0.86f), new(0.95f, 0.62f), new(0.5f, 0.06f), new(0.05f, 0.62f)];

    private static float Gem(Vector2 p) => Polygon(p, gemOutline);

    private static Color GemShader(Vector2 p)
    {
        var d = Gem(p);
        if (d > 0f)
        {
            return Sparkle(p, new Vector2(0.83f, 0.85f), 0.12f);
        }
        if (d > -Outline) return Violet.outline;
        // Facets: three on the crown above the girdle, four on the pavilion below it, lit from the left.
        Color facet;
        if (p.Y > 0.62f)
        {
            var x = p.X;
            facet = x < 0.36f ? Violet.light : x < 0.64f ? Color.Lerp(Violet.face, Violet.light, 0.55f) : Violet.face;
        }
        else
        {
            var along = (p.X - 0.5f) / MathF.Max(0.05f, (p.Y - 0.06f) / 0.56f) + 0.5f;
            facet = along < 0.2f ? Color.Lerp(Violet.face, Violet.light, 0.35f) : along < 0.5f ? Violet.face : along < 0.8f ? Violet.dark : Color.Lerp(Violet.dark, Violet.outline, 0.3f);
        }
        // Thin bright edges between the facets.
        if (MathF.Abs(p.Y - 0.62f) < 0.012f) return Color.Lerp(facet, Color.White, 0.6f);
        var band = 1f - Smooth(0f, 0.05f, -d - Outline);
        facet = Color.Lerp(facet, Violet.light, band * 0.35f);
        if (Circle(p, new Vector2(0.3f, 0.74f), 0.05f) < 0f) return Color.Lerp(facet, Color.White, 0.85f);
        return facet;
    }

    /// <summary>A four-pointed white glint.</summary>
    private static Color Sparkle(Vector2 p, Vector2 c, float r)
    {
        var q = Vector2.Abs(p - c) / r;
        if (q.X > 1f || q.Y > 1f) return Clear;
        var shape = MathF.Sqrt(q.X) + MathF.Sqrt(q.Y);
        return shape < 1f ? new Color(1f, 1f, 1f, Math.Clamp((1f - shape) * 4f, 0f, 1f)) : Clear;
    }

    private static readonly Vector2 RosetteCentre = new(0.5f, 0.6f);

    private static float Rosette(Vector2 p)
    {
        var q = p - RosetteCentre;
        var scallop = 0.02f * MathF.Cos(MathF.Atan2(q.Y, q.X) * 12f);
        return q.Length() - 0.33f - scallop;
    }

    private static float RibbonLeft(Vector2 p) => Polygon(p, [new(0.26f, 0.42f), new(0.46f, 0.36f), new(0.38f, 0.02f), new(0.28f, 0.12f), new(0.16f, 0.07f)]);

    private static float RibbonRight(Vector2 p) => Polygon(p, [new(0.54f, 0.36f), new(0.74f, 0.42f), new(0.84f, 0.07f), new(0.72f, 0.12f), new(0.62f, 0.02f)]);

    private static Color RosetteShader(Vector2 p)
    {
        var c = Shade(Rosette, p, Ruby, 0.27f, 0.93f);
        if (c.A > 0f)
        {
            if (c == Ruby.outline) return c;
            var medal = Shade(q => Circle(q, RosetteCentre, 0.19f), p, Gold, 0.41f, 0.79f, gloss: 0.25f);
            if (medal.A <= 0f) return c;
            return StarField(p, RosetteCentre, 0.12f, 0.05f) < 0f ? Color.Lerp(medal, Color.White, 0.55f) : medal;
        }
        return Layers(p, (RibbonLeft, Ruby, 0.02f, 0.42f), (RibbonRight, Ruby, 0.02f, 0.42f), (Rosette, Ruby, 0.27f, 0.93f));
    }

    private static float Token(Vector2 p) => Circle(p, new Vector2(0.5f, 0.5f), 0.43f);

    private static Color PlayTokenShader(Vector2 p)
    {
        var c = Shade(Token, p, Teal, 0.07f, 0.93f);
        if (c.A <= 0f) return Clear;
        if (c == Teal.outline) return c;
        var play = Polygon(p, [new(0.4f, 0.71f), new(0.72f, 0.5f), new(0.4f, 0.29f)]) - 0.02f;
        if (play < 0f) return play > -0.025f ? Teal.outline : Color.Lerp(Color.White, Teal.light, Smooth(0.7f, 0.3f, p.Y));
        var ring = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        return ring > 0.31f && ring < 0.34f ? Color.Lerp(c, Teal.dark, 0.45f) : c;
    }

    private static float Safe(Vector2 p) => Box(p, new Vector2(0.5f, 0.52f), new Vector2(0.41f, 0.38f), 0.08f);

    private static Color VaultShader(Vector2 p)
    {
        var c = Shade(Safe, p, Steel, 0.14f, 0.9f);
        if (c.A <= 0f)
        {
            // Two feet under the safe.
            var feet = MathF.Min(Box(p, new Vector2(0.26f, 0.1f), new Vector2(0.07f, 0.05f), 0.02f), Box(p, new Vector2(0.74f, 0.1f), new Vector2(0.07f, 0.05f), 0.02f));
            return feet < 0f ? Steel.outline : Clear;
        }
        if (c == Steel.outline) return c;
        var door = Box(p, new Vector2(0.5f, 0.52f), new Vector2(0.31f, 0.28f), 0.05f);
        if (MathF.Abs(door) < 0.018f) return Color.Lerp(c, Steel.outline, 0.7f);
        var dial = Shade(q => Circle(q, new Vector2(0.5f, 0.52f), 0.15f), p, Gold, 0.37f, 0.67f, gloss: 0.3f);
        if (dial.A > 0f)
        {
            var hub = Vector2.Distance(p, new Vector2(0.5f, 0.52f));
            return hub < 0.04f ? Gold.outline : dial;
        }
        return c;
    }

    private static float Card(Vector2 p) => Box(Rotate(p, new Vector2(0.5f, 0.5f), -8f), new Vector2(0.5f, 0.5f), new Vector2(0.3f, 0.42f), 0.07f);

    private static Color StaffCardShader(Vector2 p)
    {
        var c = Shade(Card, p, Paper, 0.08f, 0.92f, gloss: 0f);
        if (c.A <= 0f) return Clear;
        if (c == Paper.outline) return c;
        var q = Rotate(p, new Vector2(0.5f, 0.5f), -8f);
        // A blue portrait panel with a head and shoulders, and a name bar under it.
        var panel = Box(q, new Vector2(0.5f, 0.6f), new Vector2(0.22f, 0.24f), 0.04f);
        if (panel < 0f)
        {
            if (Circle(q, new Vector2(0.5f, 0.66f), 0.09f) < 0f) return Skin.face;
            if (Box(q, new Vector2(0.5f, 0.43f), new Vector2(0.15f, 0.1f), 0.08f) < 0f) return Shirt.face;
            return Color.Lerp(Shirt.dark, Shirt.light, Smooth(0.36f, 0.84f, q.Y) * 0.6f);
        }
        if (Box(q, new Vector2(0.5f, 0.22f), new Vector2(0.18f, 0.035f), 0.03f) < 0f) return Shirt.dark;
        return c;
    }

    private static float Glass(Vector2 p)
    {
        // Two bulbs meeting at a narrow waist.
        var y = p.Y - 0.5f;
        var half = 0.06f + 0.24f * Smooth(0f, 0.3f, MathF.Abs(y));
        return MathF.Max(MathF.Abs(p.X - 0.5f) - half, MathF.Abs(y) - 0.33f);
    }

    private static Color HourglassShader(Vector2 p)
    {
        var caps = MathF.Min(Box(p, new Vector2(0.5f, 0.86f), new Vector2(0.36f, 0.1f), 0.05f), Box(p, new Vector2(0.5f, 0.14f), new Vector2(0.36f, 0.1f), 0.05f));
        // Each cap shaded over its own height, so both read as the same wood.
        var cap = p.Y > 0.5f ? Shade(_ => caps, p, Orange, 0.76f, 0.96f, gloss: 0.2f) : Shade(_ => caps, p, Orange, 0.04f, 0.24f, gloss: 0.2f);
        if (cap.A > 0f) return cap;
        var d = Glass(p);
        if (d > 0f) return Clear;
        if (d > -Outline * 0.8f) return Teal.outline;
        // Sand: a heap in the lower bulb and the rest still above the waist.
        var sand = (p.Y < 0.5f && p.Y < 0.3f - MathF.Abs(p.X - 0.5f) * 0.6f) || (p.Y > 0.56f && p.Y < 0.7f);
        var glass = Color.Lerp(Teal.light, Color.White, 0.4f);
        if (sand) return Color.Lerp(H("#E8890C"), H("#FFD43B"), Smooth(0.1f, 0.7f, p.Y));
        return p.X < 0.44f ? Color.Lerp(glass, Color.White, 0.5f) : glass;
    }

    private static float SeatBack(Vector2 p) => Box(Rotate(p, new Vector2(0.38f, 0.55f), -10f), new Vector2(0.38f, 0.6f), new Vector2(0.16f, 0.32f), 0.12f);

    private static float SeatCushion(Vector2 p) => Box(p, new Vector2(0.55f, 0.3f), new Vector2(0.3f, 0.1f), 0.08f);

    private static float SeatLeg(Vector2 p) => MathF.Min(Box(p, new Vector2(0.55f, 0.14f), new Vector2(0.06f, 0.1f), 0.02f), Box(p, new Vector2(0.55f, 0.06f), new Vector2(0.2f, 0.04f), 0.03f));

    private static Color SeatShader(Vector2 p) =>
        Layers(p, (SeatCushion, Orange, 0.2f, 0.4f), (SeatBack, Orange, 0.28f, 0.92f), (SeatLeg, Steel, 0f, 0.2f));
}
