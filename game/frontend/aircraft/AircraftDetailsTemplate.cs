/*
 * Lays out the aircraft popup in code and hands its changing parts to the AircraftPopup on the
 * root. That view is created first, because the later steps store labels, icon holders and the
 * button in its fields. Names, rarity, amounts and the button label are built empty, while the
 * captions are localized here, once per build. Closing and making primary are wired straight to
 * the view's own methods.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds the aircraft details popup: a sky stage with the large portrait and a formation of smaller copies
/// behind it, the names and rarity, the per-hour figures in a row of pills, and the make-primary button.
/// </summary>
public static class AircraftDetailsTemplate
{
    /// <summary>
    /// The rows on the face have fixed tops (stage 108, rarity 416, figures 456, button 596 to
    /// 666), so a smaller Height needs them moved too.
    /// </summary>
    public const float Width = 490f, Height = 700f, Top = 130f;
    /// <summary>
    /// Matches the number of places in Formation, which is what Build loops over; change both
    /// together.
    /// </summary>
    public const int BackgroundCopies = 4;

    // The formation's places behind the large portrait: x, top and size.
    private static readonly (float x, float top, float size)[] Formation =
    [
        (-150f, 40f, 70f), (150f, 40f, 70f), (-170f, 170f, 60f), (170f, 170f, 60f),
    ];

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.popup_aircraft_popup, out AircraftPopup view);
        TapOutsideCloses(root, view._Despawn);
        var (card, face, header) = HeaderedPopupCard(root, Top, Width, Height, 96f);
        // The face takes taps itself, so one inside the card does not reach the root, where a tap
        // closes the popup.
        face.GetComponent<Image>()!.RaycastTarget = true;
        view.aircraftNameLabel = Text(Place("Aircraft Name", header, 0f, 10f, 400f, 44f), "", GameFonts.Title, 28f, Color.White);
        view.routeNameLabel = Text(Place("Route Name", header, 0f, 54f, 400f, 30f), "", GameFonts.Body, 18f, Color.FromBytes(220, 235, 255));
        var close = Place("Close Button", card, 218f, -14f, 52f, 52f);
        RaisedButton(close, P.CantAfford, Color.FromBytes(255, 150, 140), 26f).OnClick.AddListener(view._Despawn);
        Text(Stretch("X", close), "X", GameFonts.Title, 24f, Color.White);

        var stage = Place("Stage", face, 0f, 108f, Width - 40f, 300f);
        VerticalGradient(stage, Color.FromBytes(84, 160, 236), Color.FromBytes(200, 232, 255)).CornerRadius = 22f;
        // Copies are made before the portrait, so they lie behind it, and start hidden. List order
        // follows Formation: upper pair, then lower pair.
        foreach (var (x, top, size) in Formation)
        {
            var copy = Place("Background Plane", stage, x, top, size, size);
            copy.SetActive(false);
            view.backgroundAircraftIcons.Add(copy);
        }
        view.aircraftIcon = Place("Portrait", stage, 0f, 40f, 220f, 220f);

        view.aircraftRarity = Text(Place("Rarity", face, 0f, 416f, 400f, 30f), "", GameFonts.Title, 20f, P.CardSubtle);

        var figures = Place("Figures", face, 0f, 456f, Width - 40f, 120f);
        view.customerPerCycle = Figure(figures, "Customers", -150f, "customer", P.Customers, OwnedFacilityView.Localize("aircraft_popup/per_hour"));
        view.upgradeCurrencyPerCycle = Figure(figures, "Stars", 0f, "upgrade", AircraftViewTemplate.Star, OwnedFacilityView.Localize("aircraft_popup/per_hour"));
        // The label sits on "Amount", so its parent is the whole pill; the view gets coin, number
        // and caption as one object.
        view.aircraftStarAmountObj = view.upgradeCurrencyPerCycle.SceneObject.Parent;
        view.customerCapIncrease = Figure(figures, "Capacity", 150f, "customer", P.CardText, OwnedFacilityView.Localize("aircraft_popup/capacity"));
        view.aircraftPassengerCapObj = view.customerCapIncrease.SceneObject.Parent;

        var primary = Place("Make Primary", face, 0f, 596f, 320f, 70f);
        view.makePrimaryAircraftButton = RaisedButton(primary, AircraftViewTemplate.Upgrade, AircraftViewTemplate.UpgradeShine, 24f);
        // A white disabled tint keeps the button's own colours when it is disabled; the other
        // state colours are kept.
        view.makePrimaryAircraftButton.Colors = view.makePrimaryAircraftButton.Colors with { Disabled = Color.White };
        view.makePrimaryAircraftButton.OnClick.AddListener(view.MakePrimary);
        // Looks up the face that RaisedButton made above, so it must come after it.
        view.makePrimaryAircraftImage = RaisedButtonFace(primary);
        view.makePrimaryAircraftLabel = Text(Stretch("Make Primary Label", primary), "", GameFonts.Title, 22f, Color.White);
        return root;
    }

    /// <summary>
    /// Builds one pill and returns only its amount label, as coin and caption stay fixed. Pills are
    /// 136 wide and placed 150 apart, which leaves gaps of 14 and puts the outer edges at 218,
    /// inside the row's half width of 225.
    /// </summary>
    private static Label Figure(SceneObject parent, string name, float x, string currency, Color colour, string caption)
    {
        var pill = Place(name, parent, x, 0f, 136f, 116f);
        Panel(pill, Color.FromBytes(232, 240, 252), 20f);
        AircraftViewTemplate.Coin(pill, "Coin", 0f, 8f, 36f, currency);
        var amount = Text(Place("Amount", pill, 0f, 46f, 130f, 34f), "", GameFonts.Title, 24f, colour);
        Text(Place("Caption", pill, 0f, 80f, 130f, 28f), caption, GameFonts.Body, 14f, P.CardSubtle);
        return amount;
    }
}
