using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds "overlay_aircraft_slideup": a white panel rising from the bottom edge with the variant's framed
/// picture, its name on a rarity pill, a locked or unlocked header with a padlock, how the variant is got,
/// a requirements bar and the one action button with its price.
/// </summary>
public static class AircraftSlideUpTemplate
{
    public const float PanelHeight = 470f;
    private const float ButtonTop = PanelHeight - 150f;
    private static readonly Color Frame = Color.FromBytes(226, 236, 250);

    public static void Register(TemplateRegistry templates) =>
        templates.Register(UITemplatePath.Of(UIConstants.overlay_aircraft_slideup), Build);

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.overlay_aircraft_slideup, out AircraftSlideUpOverlay view);
        var shade = Stretch("Background", root);
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.Color = Color.Clear;
        view.backgroundImage = shadeImage;
        // A tap above the panel closes it, as the back key does.
        TapOutsideCloses(root, () => view.OnCustomBackAction());

        // The slide moves the panel's pivot about its parent's; a flat holder on the bottom edge makes that edge the rest line.
        var edge = PlaceFromBottom("Bottom Edge", root, 0f, 0f, 540f, 0f);
        var panel = PlaceFromBottom("Sliding Content", edge, 0f, 0f, 540f, PanelHeight);
        view.slidingContent = panel.RequireRectTransform();
        Panel(Stretch("Shadow", panel, 0f, 0f, -6f, 0f), P.CardShadow, 30f);
        Panel(Stretch("Card", panel), P.Card with { A = 1f }, 30f).RaycastTarget = true;

        var close = Place("Close Button", panel, 226f, 16f, 50f, 50f);
        RaisedButton(close, P.CantAfford, Color.FromBytes(255, 150, 140), 25f).OnClick.AddListener(() => view.OnCustomBackAction());
        Text(Stretch("X", close), "X", GameFonts.Title, 26f, Color.White);

        var frame = Place("Picture Frame", panel, -160f, 30f, 170f, 170f);
        Panel(frame, Frame, 24f);
        view.aircraftImage = Place("Aircraft Picture", frame, 0f, 10f, 150f, 150f);
        var padlock = Place("Padlock", frame, 60f, 118f, 44f, 44f);
        Padlock(padlock);
        view.lockedObjects.Add(padlock);

        view.aircraftNameLabel = Text(Place("Name", panel, 70f, 34f, 300f, 40f), "", GameFonts.Title, 26f, P.PlateText, TextHorizontalAlignment.Left);
        var pill = Place("Rarity Pill", panel, 10f, 80f, 180f, 30f);
        var pillImage = VerticalGradient(pill, StaffDetailsTemplate.RarityStyles[0].Bottom, StaffDetailsTemplate.RarityStyles[0].Top);
        pillImage.CornerRadius = 15f;
        var rarity = pill.AddComponent<RarityView>();
        rarity.graphic = pillImage;
        rarity.entries = [.. StaffDetailsTemplate.RarityStyles.Select(s => new RarityView.Entry(s.Bottom, s.Top))];
        view.rarityViews.Add(rarity);
        view.rarityLabel = Text(Stretch("Rarity", pill), "", GameFonts.Title, 16f, Color.White);

        var header = Place("Acquisition Header", panel, 70f, 124f, 300f, 34f);
        view.acquisitionHeaderLabel = Text(header, "", GameFonts.Title, 22f, P.CardSubtle, TextHorizontalAlignment.Left);
        view.acquisitionLabel = Text(Place("Acquisition", panel, 70f, 160f, 300f, 70f), "", GameFonts.Body, 18f, P.CardText, TextHorizontalAlignment.Left);

        Requirements(view, panel);
        AcquireButton(view, panel);
        LockedButton(view, panel);
        return root;
    }

    /// <summary>How many of the rank's conditions hold, as a bar; a tap lists them.</summary>
    private static void Requirements(AircraftSlideUpOverlay view, SceneObject panel)
    {
        var row = Place("Requirements", panel, 0f, 246f, 480f, 46f);
        view.requirementsRoot = row;
        Panel(row, Color.FromBytes(236, 242, 250), 16f).RaycastTarget = true;
        row.AddComponent<Button>().OnClick.AddListener(view.ShowRequirements);
        Text(Place("Caption", row, -150f, 0f, 160f, 46f), OwnedFacilityView.Localize("aircraft_slide_up/requirements"), GameFonts.Body, 18f, P.CardSubtle, TextHorizontalAlignment.Left);
        var track = Place("Track", row, 90f, 10f, 260f, 26f);
        Panel(track, P.Track, 13f);
        var fill = UIObject.Create("Fill", track);
        var fillRect = fill.RequireRectTransform();
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.SizeDelta = Vector2.Zero;
        Panel(fill, P.Claim, 13f);
        view.requiresmentsProgressFill = fillRect;
        view.requirementsProgressLabel = Text(Stretch("Progress", track), "", GameFonts.Title, 16f, P.PlateText);
        row.SetActive(false);
    }

    private static void AcquireButton(AircraftSlideUpOverlay view, SceneObject panel)
    {
        var buy = PriceButton.Build(panel, "Acquire Button", ButtonTop, 340f, 96f, 26f, 38f, 36f, view.Acquire);
        view.acquireButtonImage = buy.Face;
        view.acquireButton = buy.Button;
        view.buttonCtaLabel = buy.Cta;
        view.costView = buy.Ticket;
    }

    /// <summary>
    /// In the acquire button's place while the variant is locked: a resting button with a padlock that says what
    /// stands in the way, over the price the rank will cost once it opens.
    /// </summary>
    private static void LockedButton(AircraftSlideUpOverlay view, SceneObject panel)
    {
        var locked = PriceButton.Build(panel, "Locked Button", ButtonTop, 340f, 96f, 26f, 38f, 36f, view.ShowRequirements);
        OrviaUITools.SetDisabledButtonGradient(locked.Face);
        locked.Button.Interactable = false;
        var cta = locked.Cta.SceneObject.RequireRectTransform();
        cta.AnchoredPosition += new Vector2(18f, 0f);
        cta.SizeDelta -= new Vector2(36f, 0f);
        locked.Cta.AutoSize = true;
        locked.Cta.MinFontSize = 14f;
        locked.Cta.MaxFontSize = 24f;
        // On the text, so it moves with it when there is no price.
        Padlock(Place("Padlock", locked.Cta.SceneObject, -160f, 2f, 32f, 32f));
        view.lockedButton = locked.Button;
        view.lockedCtaLabel = locked.Cta;
        view.lockedCostView = locked.Ticket;
        view.lockedObjects.Add(locked.Root);
        locked.Root.SetActive(false);
    }

    /// <summary>A padlock: a grey shackle over a gold body with a keyhole.</summary>
    public static void Padlock(SceneObject holder)
    {
        var rect = holder.RequireRectTransform().SizeDelta;
        var w = rect.X;
        var shackle = Place("Shackle", holder, 0f, 0f, w * 0.6f, w * 0.6f);
        Panel(shackle, Color.FromBytes(130, 140, 160), w * 0.3f);
        Panel(Place("Shackle Hole", shackle, 0f, w * 0.12f, w * 0.36f, w * 0.5f), Frame, w * 0.18f);
        Panel(Place("Body", holder, 0f, w * 0.38f, w * 0.9f, w * 0.62f), Color.FromBytes(240, 184, 60), w * 0.14f);
        Circle(holder, "Keyhole", 0f, w * 0.56f, w * 0.2f, Color.FromBytes(90, 60, 20));
    }
}
