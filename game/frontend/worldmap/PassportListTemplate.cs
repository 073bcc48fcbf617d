/*
 * Builds the passport popup's scene in two stages, plus the cards shown in it. Build makes the
 * card frame and hands its empty "Slots" area to PassportListPopup, which later calls BuildSlots
 * with the loaded model and parents the grid there. Each slot carries a PassportSpawner holding
 * BuildCard as a delegate, so a card is created only once that airport's passport asset has
 * loaded. The popup then switches the card on and the placeholder off.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Achievements;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds "popup_passport_list": a card with a two-column grid of passport slots. A slot shows a greyed,
/// locked passport cover until its airport's card is revealed in its place.
/// </summary>
public static class PassportListTemplate
{
    public const float SlotWidth = 190f, SlotHeight = 240f;

    public static void Register(TemplateRegistry templates)
    {
        var path = UITemplatePath.Of(UIConstants.popup_passport_list);
        // The first registration for this path stays, so calling this again changes nothing.
        if (!templates.Contains(path)) templates.Register(path, Build);
    }

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.popup_passport_list, out PassportListPopup popup);
        // The root stays off until the children and slotParent are in place, then is switched on
        // as a whole.
        root.SetActive(false);
        TapOutsideCloses(root, popup._Despawn);
        var (_, face, header) = HeaderedPopupCard(root, 110f, 480f, 700f, 80f);
        Text(Stretch("Title", header), WorldMapTemplate.Localize("passport_list/title"), GameFonts.Title, 30f, Color.White);
        Text(Place("Hint", face, 0f, 90f, 440f, 30f), WorldMapTemplate.Localize("passport_list/hint"), GameFonts.Body, 17f, WorldMapPalette.Subtle);
        // This area sets the column count: two 190 cells and a 24 gap take 404 of its 440 width,
        // while three would need 618. Two rows take 504 of 540.
        popup.slotParent = Place("Slots", face, 0f, 130f, 440f, 540f);
        var close = Place("Close", face, 206f, 16f, 48f, 48f);
        RaisedButton(close, MainScreenPalette.CantAfford, Color.FromBytes(255, 140, 130), 24f).OnClick.AddListener(popup._Despawn);
        Text(Stretch("X", close), "X", GameFonts.Title, 24f, Color.White);
        root.SetActive(true);
        return root;
    }

    /// <summary>The slots of the model: cells of a grid, each a frame holding its slot's placeholder.</summary>
    public static SceneObject BuildSlots(PassportListPopup.SlotsModel model)
    {
        var grid = UIObject.Create("Passport Slots").With<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(SlotWidth, SlotHeight);
            g.Spacing = new Vector2(24f, 24f);
            g.ChildAlignment = ChildAlignment.UpperCenter;
        });
        grid.RequireRectTransform().Stretch();
        for (var i = 0; i < Math.Max(0, model.slots); i++)
        {
            // Slots beyond the airports list get null, hence an empty id, and stay locked;
            // airports beyond the slot count are not shown.
            var slot = model.airports.ElementAtOrDefault(i);
            var cell = UIObject.Create("Slot " + (i + 1), grid);
            // PassportSpawner puts the card two levels above the placeholder, in the cell. Without
            // this frame that would be the grid, and the card would become a cell of its own.
            var frame = Stretch("Frame", cell);
            var placeholder = Stretch("Placeholder", frame);
            Panel(placeholder, Hex(model.lockedTint), 18f);
            Panel(Stretch("Cover", placeholder, 10f, 10f, 10f, 10f), Color.Lerp(Hex(model.lockedTint), Color.White, 0.35f), 12f);
            // The padlock relies on drawing order: the hole repeats the cover's colour over the
            // shackle, then the body covers the lower ends of both.
            Panel(Place("Shackle", placeholder, 0f, 80f, 40f, 44f), Color.FromBytes(120, 128, 140), 20f);
            Panel(Place("Hole", placeholder, 0f, 90f, 22f, 28f), Color.Lerp(Hex(model.lockedTint), Color.White, 0.35f), 11f);
            Panel(Place("Lock", placeholder, 0f, 110f, 60f, 46f), Color.FromBytes(120, 128, 140), 10f);
            var spawner = placeholder.AddComponent<PassportSpawner>();
            spawner.AirportId = slot?.airportID ?? "";
            // An always-shown slot still needs an airport id, since the spawner builds the asset
            // name from it.
            spawner.AlwaysShow = slot?.alwaysShow == true && !string.IsNullOrEmpty(slot.airportID);
            spawner.cardTemplate = BuildCard;
        }
        return grid;
    }

    /// <summary>A passport: a coloured booklet with the airport's icon on its cover, its name below, a tap opens the record.</summary>
    public static SceneObject BuildCard()
    {
        var obj = UIObject.Create("Passport Card");
        obj.RequireRectTransform().Stretch();
        // Must sit on the card's root, where PassportSpawner looks for it; otherwise the card is
        // never queued and stays hidden.
        var item = obj.AddComponent<PassportItem>();
        var buttonObj = Stretch("Button", obj);
        item.Button = RaisedButton(buttonObj, WorldMapPalette.Passport, Color.FromBytes(120, 140, 230), 18f);
        item.frameImage = RaisedButtonFace(buttonObj);
        item.Button.OnClick.AddListener(item.OnClickPassport);
        // Offsets run from the centre: -95 + 14 puts the spine's middle at -81, just inside the
        // left edge.
        Panel(Place("Spine", buttonObj, -(SlotWidth / 2f) + 14f, 8f, 8f, SlotHeight - 16f), Color.FromBytes(0, 0, 0, 50), 4f);
        Text(Place("Word", buttonObj, 0f, 20f, SlotWidth - 30f, 28f), WorldMapTemplate.Localize("passport_list/passport"), GameFonts.Title, 20f, Color.FromBytes(255, 230, 150));
        var icon = Circle(buttonObj, "Icon Ring", 0f, 60f, 96f, Color.FromBytes(255, 230, 150));
        item.EventIconImage = Circle(icon.SceneObject, "Icon", 0f, 6f, 84f, Color.White);
        // A tower over the coloured face until the event's own icon arrives.
        var drawn = Stretch(EventIconLoader.DRAWN_STAND_IN, icon.SceneObject);
        Panel(Place("Tower", drawn, 0f, 26f, 14f, 42f), Color.White, 4f);
        Panel(Place("Cab", drawn, 0f, 18f, 34f, 16f), Color.White, 6f);
        item.nameLabel = Text(Place("Name", buttonObj, 0f, 170f, SlotWidth - 20f, 50f), "", GameFonts.Title, 19f, Color.White);
        item.nameLabel.WordWrap = true;
        AchievementBadge.Attach(obj, (SlotWidth / 2f) - 10f, -8f);
        return obj;
    }
}
