using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The shop's sound cues as sound events, played through the UI sound service (silent while none is
/// registered), and the purchase sound a price earns.
/// </summary>
public static class ShopSounds
{
    public const string DiamondsLarge = "event:/UI/Shop/Buy_Diamonds_Large";
    public const string DiamondsMedium = "event:/UI/Shop/Buy_Diamonds_Medium";
    public const string DiamondsSmall = "event:/UI/Shop/Buy_Diamonds_Small";
    public const string DiamondsSmallest = "event:/UI/Shop/Buy_Diamonds_Smallest";
    public const string StarsLarge = "event:/UI/Shop/Buy_Stars_Large";
    public const string StarsMedium = "event:/UI/Shop/Buy_Stars_Medium";
    public const string StarsSmall = "event:/UI/Shop/Buy_Stars_Small";
    public const string Store = "event:/UI/Shop/Buy_Store";
    public const string Free = "event:/UI/Shop/Buy_Free";
    public const string Purchase = "event:/UI/Shop/Buy";
    public const string PageForward = "event:/UI/Shop/Page_Forward";
    public const string PageBack = "event:/UI/Shop/Page_Back";
    /// <summary>The cue of the question that offers more of a currency the player is short of.</summary>
    public const string NotEnoughCurrency = "{ec679d22-ce4a-4400-95f9-9f0872745a3b}";

    public static void Play(string eventID)
    {
        if (ServiceProvider.DefaultProvider.TryGetService<IUISoundPlayer>(out var sounds)) sounds!.PlaySound(eventID);
    }

    /// <summary>A sound event as text: a GUID in braces or an event path.</summary>
    public static bool IsEventReference(string? text) =>
        !string.IsNullOrEmpty(text)
        && ((text.StartsWith('{') && text.EndsWith('}') && Guid.TryParse(text[1..^1], out _))
            || (text.StartsWith("event:/", StringComparison.Ordinal) && text.Length > 7 && !text.Contains("..", StringComparison.Ordinal)));

    /// <summary>The purchase sound of a price; none for a price the table does not name.</summary>
    public static string? ForPrice(ICost? cost) => cost switch
    {
        SingleCurrencyCost { currencyID: var id, currencyAmount: var amount } when id == nameof(Currency.diamonds) =>
            amount >= 300 ? DiamondsLarge : amount >= 100 ? DiamondsMedium : amount >= 50 ? DiamondsSmall : DiamondsSmallest,
        SingleCurrencyCost { currencyID: var id, currencyAmount: var amount } when id == nameof(Orvia.Economy.AirportCurrency.upgrade) =>
            amount >= 1000 ? StarsLarge : amount >= 500 ? StarsMedium : StarsSmall,
        InAppPurchaseCost => Store,
        FreeCost => Free,
        _ => null,
    };
}
