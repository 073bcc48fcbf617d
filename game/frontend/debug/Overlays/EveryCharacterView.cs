using System.Text;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The every-character overlay ("overlay_every_character"): each character the loaded texts use, once, then the
/// currency signs, so a font can be checked for missing glyphs at a glance.
/// </summary>
public class EveryCharacterView : UIEntityView
{
    public const string NATIVE_SUFFIX = "_native";
    public const char FirstCurrencySign = '\u20A0';
    public const char LastCurrencySign = '\u20BF';

    public AnyTextLabel label = new();

    protected override void OnStart()
    {
        base.OnStart();
        label.SetTextIfNotNull(GetAllCharacterString());
    }

    /// <summary>Each UTF-16 unit of the current texts once, in the order first seen; "_native" keys are skipped.</summary>
    public static IReadOnlyCollection<char> GetAllCharacters()
    {
        var localizer = LocalizationSystem.localizer;
        var seen = new HashSet<char>();
        var ordered = new List<char>();
        foreach (var key in localizer.localizationKeys)
        {
            if (key.ToString().EndsWith(NATIVE_SUFFIX, StringComparison.Ordinal)) continue;
            foreach (var unit in localizer.localizationLookup[key] ?? "")
                if (seen.Add(unit)) ordered.Add(unit);
        }
        return ordered;
    }

    /// <summary>The characters in a row, then the 32 currency signs separated by single spaces.</summary>
    public static string GetAllCharacterString()
    {
        var text = new StringBuilder();
        foreach (var unit in GetAllCharacters()) text.Append(unit);
        for (var sign = FirstCurrencySign; sign <= LastCurrencySign; sign++)
        {
            text.Append(' ');
            text.Append(sign);
        }
        return text.ToString();
    }
}
