using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>
/// The colours of the luggage drawn in code: a suitcase colour per goal slot in the goal list, and for a
/// goal whose data names its own luggage art without a shop icon for it, a look chosen from that name
/// (a bank's strongbox is steel grey, other named pieces take a colour of their own).
/// </summary>
public static class GoalLuggageArt
{
    private static readonly Color[] Suitcases =
    [
        Color.FromBytes(230, 90, 70),
        Color.FromBytes(60, 140, 220),
        Color.FromBytes(120, 90, 200),
        Color.FromBytes(40, 160, 120),
    ];

    private static readonly Color Bank = Color.FromBytes(120, 132, 150);

    public static Color ColourOf(int goalIndex) => Suitcases[((goalIndex % Suitcases.Length) + Suitcases.Length) % Suitcases.Length];

    /// <summary>The look of a named piece of luggage; the same name always gives the same colour.</summary>
    public static Color ColourOf(string iconOverride)
    {
        if (iconOverride.Contains("bank", StringComparison.Ordinal)) return Bank;
        var hash = 0;
        foreach (var c in iconOverride) hash = unchecked(hash * 31 + c);
        return Suitcases[(hash & int.MaxValue) % Suitcases.Length];
    }

    /// <summary>Paints the luggage of a named art: its colour, and a bank's strongbox gets its dial.</summary>
    public static void Paint(GoalView view, string iconOverride)
    {
        if (view.luggageBody is not null) view.luggageBody.Color = ColourOf(iconOverride);
        if (view.luggageIcon?.SceneObject is not { } holder || !iconOverride.Contains("bank", StringComparison.Ordinal)) return;
        var dial = ScreenLayout.Place("Bank Dial", holder, 52f, 40f, 26f, 26f);
        ScreenLayout.Panel(dial, Color.FromBytes(70, 78, 92), 13f);
        ScreenLayout.Panel(ScreenLayout.Place("Dial Face", dial, 0f, 5f, 16f, 16f), Color.FromBytes(210, 216, 226), 8f);
    }
}
