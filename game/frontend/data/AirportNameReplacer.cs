using System.Text;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Writes the current airport's localised name in place of an "&lt;AirportName&gt;" token; "?" before an airport is loaded.</summary>
public sealed class AirportNameReplacer : ITextFormatter
{
    public const string TAG = "AirportName";
    public const string KEY_PREFIX = "airport_name/";

    // The tag's test is made once, not at every text formatted.
    private static readonly TextTools.CanUseToken isTag = TagTokens.StartsWith(TAG);

    public string FormatText(string input) => TextTools.FindAndReplaceTokens(input, '<', '>', AddReplacement, isTag);

    private static void AddReplacement(ref string token, StringBuilder output)
    {
        var model = GameState.current?.currentAirport?.model;
        output.Append(HashedString.IsNullOrEmpty(model?.id) ? "?" : LocalizationSystem.localizer.Localize(KEY_PREFIX + model!.id));
    }
}
