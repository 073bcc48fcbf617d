using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds the game's price ticket: a gradient badge that is also its button, a currency icon on the
/// left, the price text and an advertisement marker, with the game's ticket colours per kind of price.
/// </summary>
public static class CostTicket
{
    public static readonly Color IapTicket = Hex("#2E9D5A"), IapTicketSecondary = Hex("#4CC777");
    public static readonly Color AdTicket = Hex("#6C3FD1"), AdTicketSecondary = Hex("#9B6BFF");
    public static readonly Color FreeTicket = Hex("#1F8FD6"), FreeTicketSecondary = Hex("#4FC0FF");
    // Dark enough that the light red amount of a price the player cannot pay reads on it, as on the price buttons.
    public static readonly Color InactiveTicket = Hex("#5C6370"), InactiveTicketSecondary = Hex("#767E8C");
    public static readonly Color InactiveText = PriceTag.CantAffordText;

    /// <summary>The ticket colours of the game's currencies: airport currencies by their bare name, global ones by theirs.</summary>
    public static IReadOnlyList<CurrencyData> Currencies { get; } =
    [
        new(nameof(AirportCurrency.cash), Hex("#2F9E44"), Hex("#51CF66")),
        new(nameof(AirportCurrency.upgrade), Hex("#1C7ED6"), Hex("#4DABF7")),
        new(nameof(AirportCurrency.customer), Hex("#E8590C"), Hex("#FF922B")),
        new(nameof(AirportCurrency.point), Hex("#C2255C"), Hex("#F06595")),
        new(nameof(Currency.diamonds), Hex("#7048E8"), Hex("#9775FA")),
        new(nameof(Currency.staffUpgradeCurrency), Hex("#0C8599"), Hex("#3BC9DB")),
        new(nameof(Currency.adTokens), Hex("#E67700"), Hex("#FCC419")),
    ];

    /// <summary>A ticket of the given size as the last child of <paramref name="parent"/>, centred on it until placed.</summary>
    public static OrviaCostUIView Create(SceneObject parent, float width = 150, float height = 48, string name = "Cost Ticket")
    {
        var root = UIObject.Create(name, parent);
        root.RequireRectTransform().SizeDelta = new Vector2(width, height);

        // A rounded pill, so a ticket reads as a price badge rather than a bar.
        var ticket = UIObject.Create("Ticket", root).With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.CornerRadius = height / 2; }).GetComponent<GradientImage>()!;
        ticket.SceneObject.RequireRectTransform().Stretch();

        var iconSize = MathF.Round(height * 0.8f);
        var icon = UIObject.Create("Icon", root).With<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; }).GetComponent<Image>()!;
        var iconRect = icon.SceneObject.RequireRectTransform();
        iconRect.AnchorMin = iconRect.AnchorMax = iconRect.Pivot = new Vector2(0f, 0.5f);
        iconRect.SizeDelta = new Vector2(iconSize, iconSize);
        iconRect.AnchoredPosition = new Vector2(height * 0.2f, 0);

        var label = UIObject.Create("Price", root).With<Label>(l =>
        {
            l.FontSize = height * 0.5f;
            l.Font = FontStyles.Bold(null);
            l.HorizontalAlignment = TextHorizontalAlignment.Center;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.AutoSize = true;
            l.MinFontSize = 10;
            l.MaxFontSize = height * 0.5f;
            l.RaycastTarget = false;
        }).GetComponent<Label>()!;
        var labelRect = label.SceneObject.RequireRectTransform();
        labelRect.Stretch();
        labelRect.OffsetMin = new Vector2(iconSize + height * 0.2f, 0);
        labelRect.OffsetMax = new Vector2(-height * 0.3f, 0);

        var marker = UIObject.Create("Ad Marker", root).With<Image>(i => { i.Color = Hex("#FFD43B"); i.CornerRadius = 6; i.RaycastTarget = false; });
        var markerRect = marker.RequireRectTransform();
        markerRect.AnchorMin = markerRect.AnchorMax = markerRect.Pivot = new Vector2(0f, 0.5f);
        // In the icon's place, ending a clear gap before the price text starts, so "AD" never touches its label.
        var markerLeft = MathF.Round(height * 0.1f);
        markerRect.SizeDelta = new Vector2(iconSize - markerLeft, iconSize * 0.7f);
        markerRect.AnchoredPosition = new Vector2(markerLeft, 0);
        UIObject.Create("Text", marker).With<Label>(l =>
        {
            l.Text = "AD";
            l.FontSize = iconSize * 0.4f;
            l.Font = FontStyles.Bold(null);
            l.Color = Hex("#3B2A00");
            l.HorizontalAlignment = TextHorizontalAlignment.Center;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.RaycastTarget = false;
        }).RequireRectTransform().Stretch();
        marker.SetActive(false);

        var button = root.AddComponent<Button>();
        button.TargetGraphic = ticket;
        // The ticket paints its own inactive and cannot-afford looks; the button only darkens a press.
        button.Colors = ColorBlock.Default with { Disabled = Color.White };

        var view = root.AddComponent<OrviaCostUIView>();
        view.ticketImage = ticket;
        view.iconImage = icon;
        view.textLabel = new AnyTextLabel(label);
        view.button = button;
        view.adIndicator = marker;
        view.currencyData = [.. Currencies];
        view.iapTicketColor = IapTicket;
        view.iapTicketSecondaryColor = IapTicketSecondary;
        view.adTicketColor = AdTicket;
        view.adTicketSecondaryColor = AdTicketSecondary;
        view.freeTicketColor = FreeTicket;
        view.freeTicketSecondaryColor = FreeTicketSecondary;
        view.inactiveTicketColor = InactiveTicket;
        view.inactiveTicketSecondaryColor = InactiveTicketSecondary;
        view.inactiveTextColor = InactiveText;
        return view;
    }
}
