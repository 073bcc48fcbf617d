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

    public string FormatText(string input) => TextTools.FindAndReplaceTokens(input, '<', '>', AddReplacement, TagTokens.StartsWith(TAG));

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
