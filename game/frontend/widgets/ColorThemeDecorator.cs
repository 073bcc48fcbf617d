using Engine.Mathematics;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Colours a graphic with the current airport's theme colours, read from the airport's data by key,
/// so an event airport's screens take its own colours.
/// </summary>
public class ColorThemeDecorator : BaseBehaviour
{
    public Graphic? graphic;
    public string? primaryColorKey;
    public string? secondaryColorKey;

    /// <summary>
    /// Parsed colours by airport and key. Keyed by the airport as well as the key: a cache by key alone
    /// would keep the first airport's colours after a switch to an event airport.
    /// </summary>
    private static readonly Dictionary<(HashedString airport, HashedString key), Color> colorLookup = [];

    protected override void OnCreate() => graphic ??= GetComponent<Graphic>();

    /// <summary>Forgets every parsed colour; an airport switch and a restart start afresh.</summary>
    public static void ClearColorCache() => colorLookup.Clear();

    protected override void OnEnable() => Apply();

    /// <summary>The current airport's colour under the key, opaque; none when there is no such colour.</summary>
    public static Color? GetColor(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        var airport = GameState.current?.currentAirport;
        if (airport?.id is not { } airportID || airport.model?.orphanData is not { } data) return null;
        var cacheKey = (airportID, new HashedString(key));
        if (colorLookup.TryGetValue(cacheKey, out var cached)) return cached;
        var text = data.GetValue<string?>(key, null);
        if (!ColorUtility.TryParseHtmlString(text, out var color)) return null;
        color = color with { A = 1f };
        colorLookup[cacheKey] = color;
        return color;
    }

    public void Apply()
    {
        if (graphic is null || !graphic.IsAlive) return;
        if (GetColor(primaryColorKey) is { } primary) graphic.Color = MixColors(primary, graphic.Color.A);
        if (graphic is GradientImage gradient && GetColor(secondaryColorKey) is { } secondary)
            gradient.SecondColor = MixColors(secondary, gradient.SecondColor.A);
    }

    /// <summary>The colour's red, green and blue with the given alpha.</summary>
    public static Color MixColors(Color color, float alpha) => color with { A = alpha };
}
