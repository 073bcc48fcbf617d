using System.Text;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Writes a currency's localised name in place of a "&lt;CurrencyName currency=diamonds&gt;" token.</summary>
public sealed class CurrencyNameReplacer : ITextFormatter
{
    public const string TAG = "CurrencyName";
    public const string PROPERTY_CURRENCY = "currency";

    private readonly SmartDictionary properties = new();

    // Made once, not at every text formatted: the tag's test and the replacement's delegate.
    private static readonly TextTools.CanUseToken isTag = TagTokens.StartsWith(TAG);
    private TextTools.TokenFound? addReplacement;

    public string FormatText(string input) => TextTools.FindAndReplaceTokens(input, '<', '>', addReplacement ??= AddReplacement, isTag);

    private void AddReplacement(ref string token, StringBuilder output)
    {
        // Before the awarder exists no name can be known; the token just disappears.
        if (OrviaRewardSystem.Awarder is not { } awarder) return;
        TextTools.ParseTagProperties(properties, token);
        var currency = properties.GetValue<string?>(PROPERTY_CURRENCY, null);
        if (string.IsNullOrEmpty(currency))
        {
            output.Append('?');
            return;
        }
        var item = new Awardable(AwardableKind.currency.ToString(), 0, null, currency);
        output.Append(awarder.GetHandlerForAwardable(item) is TerminalAwardableHandler handler ? handler.GetNameText(item) ?? "?" : "?");
    }
}
