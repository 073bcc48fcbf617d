using System.Runtime.CompilerServices;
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
    /// Parsed colours per airport model, by key. Kept per model, not by key alone: a cache by key would
    /// keep the first airport's colours after a switch to an event airport, and a reloaded model (a
    /// restart, new event data) would keep the old one's. The cache goes with its model.
    /// </summary>
    private static readonly ConditionalWeakTable<AirportModel, Dictionary<HashedString, Color>> colorLookup = new();

    protected override void OnCreate() => graphic ??= GetComponent<Graphic>();

    /// <summary>Forgets every parsed colour; an airport switch and a restart start afresh.</summary>
    public static void ClearColorCache() => colorLookup.Clear();

    protected override void OnEnable() => Apply();

    /// <summary>The current airport's colour under the key, opaque; none when there is no such colour.</summary>
    public static Color? GetColor(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (GameState.current?.currentAirport?.model is not { orphanData: { } data } model) return null;
        var colours = colorLookup.GetOrCreateValue(model);
        var cacheKey = new HashedString(key);
        if (colours.TryGetValue(cacheKey, out var cached)) return cached;
        var text = data.GetValue<string?>(key, null);
        if (!ColorUtility.TryParseHtmlString(text, out var color)) return null;
        color = color with { A = 1f };
        colours[cacheKey] = color;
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
