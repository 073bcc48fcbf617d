using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The game's price ticket: the framework's cost view, styled by the kind of cost (currency, in-app
/// purchase, rewarded video, free). With <see cref="greyOutIfCantAfford"/> it greys itself out and
/// disables its button while the player cannot pay a currency price.
/// </summary>
public class OrviaCostUIView : CostUIView
{
    public const string ShortenNumberKey = "shorten_number_int";
    public const string ShortNumberAmountKey = "number";

    public GradientImage? ticketImage;

    /// <summary>A second view for an earlier price, shown and initialised by the views that have one.</summary>
    public OrviaCostUIView? oldPriceUIView;

    public bool greyOutIfCantAfford;
    public List<CurrencyData> currencyData = [];
    public SceneObject? adIndicator;

    public Color iapTicketColor = Color.White;
    public Color iapTicketSecondaryColor = Color.White;
    public Color iapTextColor = Color.White;
    public Color adTicketColor = Color.White;
    public Color adTicketSecondaryColor = Color.White;
    public Color adTextColor = Color.White;
    public Color freeTicketColor = Color.White;
    public Color freeTicketSecondaryColor = Color.White;
    public Color freeTextColor = Color.White;
    public Color inactiveTicketColor = Color.White;
    public Color inactiveTicketSecondaryColor = Color.White;
    public Color inactiveTextColor = Color.White;

    public ShortNumberReplacer shortNumber = new();

    /// <summary>The wallet key of a currency price; none for any other cost.</summary>
    public HashedString? currencyID;
    public double currencyAmount;

    /// <summary>The affordability last shown.</summary>
    public bool couldAfford = true;

    public override void Initialize(ICost? cost)
    {
        base.Initialize(cost);
        currencyID = null;
        currencyAmount = 0;
        switch (cost)
        {
            case null:
                return;
            case SingleCurrencyCost currencyCost:
                currencyID = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(currencyCost.currencyID?.originalString);
                currencyAmount = currencyCost.currencyAmount;
                InitializeAsCurrency(currencyCost.currencyID?.originalString, currencyAmount);
                // A ticket reused for another price must not keep the verdict of the old one: it
                // would show a price the player cannot pay in the affordable style until the
                // balance happened to cross the old verdict.
                if (greyOutIfCantAfford) ShowAffordability(CanAfford(), force: true);
                break;
            case InAppPurchaseCost:
                InitializeAsIAP();
                break;
            case RewardedVideoCost:
                InitializeAsRewardedVideo();
                break;
            case FreeCost:
                InitializeAsFree();
                break;
        }
    }

    /// <summary>Styles the ticket for a currency price; an airport currency's per-airport key styles as the bare currency.</summary>
    public void InitializeAsCurrency(string? currency, double amount)
    {
        var name = AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(currency) ?? string.Empty;
        var colours = currencyData.FirstOrDefault(d => string.Equals(d.currencyID, name, StringComparison.Ordinal));
        InitializeTicketImage(colours.ticketColor, colours.ticketSecondaryColor, CurrencyTextColor(name));
        SetActive(adIndicator, false);
        shortNumber[ShortNumberAmountKey] = amount;
        textLabel.SetLocalized(ShortenNumberKey, shortNumber);
    }

    public void InitializeAsIAP() => ApplyStyle(iapTicketColor, iapTicketSecondaryColor, iapTextColor, showAdIndicator: false);

    public void InitializeAsRewardedVideo() => ApplyStyle(adTicketColor, adTicketSecondaryColor, adTextColor, showAdIndicator: true);

    public void InitializeAsFree() => ApplyStyle(freeTicketColor, freeTicketSecondaryColor, freeTextColor, showAdIndicator: false);

    public void InitializeAsCash() => InitializeAsCurrency(nameof(AirportCurrency.cash), 0);

    public void InitializeAsDiamonds() => InitializeAsCurrency(nameof(Currency.diamonds), 0);

    public void InitializeAsUpgrade() => InitializeAsCurrency(nameof(AirportCurrency.upgrade), 0);

    /// <summary>Hides the currency icon, the advertisement marker and the price text.</summary>
    public void HideCost()
    {
        SetActive(iconImage?.SceneObject, false);
        SetActive(adIndicator, false);
        SetActive(textLabel?.component?.SceneObject, false);
    }

    public void SetInactive() => SetInactive(true);

    public void SetInactive(bool showAdIndicator) =>
        ApplyStyle(inactiveTicketColor, inactiveTicketSecondaryColor, inactiveTextColor, showAdIndicator);

    /// <summary>The cannot-afford style: one flat inactive colour, icon and marker left as they are.</summary>
    public void SetCantAfford() => InitializeTicketImage(inactiveTicketColor, inactiveTicketColor, inactiveTextColor);

    protected override void OnUpdate()
    {
        if (!greyOutIfCantAfford || HashedString.IsNullOrEmpty(currencyID)) return;
        var affordable = CanAfford();
        if (affordable != couldAfford) ShowAffordability(affordable, force: false);
    }

    private bool CanAfford() => GameState.current.wallet[currencyID!] >= currencyAmount;

    private void ShowAffordability(bool affordable, bool force)
    {
        if (!force && affordable == couldAfford) return;
        couldAfford = affordable;
        if (EngineObject.IsLive(button)) button!.Interactable = affordable;
        if (affordable) InitializeAsCurrency(currencyID?.originalString, currencyAmount);
        else SetCantAfford();
    }

    private void ApplyStyle(Color ticket, Color secondary, Color text, bool showAdIndicator)
    {
        InitializeTicketImage(ticket, secondary, text);
        SetActive(adIndicator, showAdIndicator);
        SetActive(iconImage?.SceneObject, false);
    }

    private void InitializeTicketImage(Color color, Color secondColor, Color textColor)
    {
        if (EngineObject.IsLive(ticketImage))
        {
            ticketImage!.Color = color;
            ticketImage.SecondColor = secondColor;
        }
        if (textLabel?.component is { } label && EngineObject.IsLive(label)) label.Color = textColor;
    }

    private static Color CurrencyTextColor(string currency)
    {
        var models = FrontendDataSystem.instance?.rewardWidgetModels;
        if (models is not null && models.TryGetValue($"currency/{currency}", out var model)
            && ColorUtility.TryParseHtmlString(model.textColor, out var color))
            return color;
        return Color.White;
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (EngineObject.IsLive(obj)) obj!.SetActive(active);
    }
}
