using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Draws a staff card: a rarity-coloured face in a light frame, the portrait in a white ring, the name and
/// rarity, the level badge, the card progress bar, the quantity, and the "new", lock and upgrade looks.
/// Every length is scaled by <c>s</c> so the same card serves the showcase and the grids.
/// </summary>
public static class StaffCardTemplate
{
    public const float Width = 260f, Height = 360f;

    /// <summary>The "×N" badge under the card: what a reward or a shop tile deals out.</summary>
    public const string QuantityBadgeName = "Quantity Badge";

    /// <summary>Builds the card of type <typeparamref name="T"/> under <paramref name="parent"/>, centred at x, its top at <paramref name="top"/>.</summary>
    public static T Build<T>(SceneObject parent, string name, float x, float top, float s) where T : StaffCardView
    {
        var card = Place(name, parent, x, top, Width * s, Height * s);
        return Fill<T>(card, s);
    }

    /// <summary>
    /// A card that introduces a member instead of dealing cards (a rank-up's or an aircraft's new staff) has
    /// no quantity to show: its "×N" badge goes, rather than stay an empty pill.
    /// </summary>
    public static void HideQuantity(SceneObject card) => card.FindChild(QuantityBadgeName)?.SetActive(false);

    /// <summary>Draws the card into an existing object of the card's size.</summary>
    public static T Fill<T>(SceneObject card, float s) where T : StaffCardView
    {
        var view = card.AddComponent<T>();
        view.cardRarityImages = [.. StaffDetailsTemplate.RarityStyles.Select(r => (r.Bottom, r.Top))];
        Panel(Stretch("Shadow", card, -3f * s, -3f * s, 6f * s, -10f * s), P.CardShadow, 26f * s);
        var frame = Stretch("Frame", card);
        view.cardBackground = VerticalGradient(frame, Color.FromBytes(214, 226, 244), Color.White);
        view.cardBackground.CornerRadius = 26f * s;
        var face = Stretch("Face", card, 7f * s, 7f * s, 7f * s, 7f * s);
        view.cardImage = VerticalGradient(face, StaffDetailsTemplate.RarityStyles[0].Bottom, StaffDetailsTemplate.RarityStyles[0].Top);
        view.cardImage.CornerRadius = 20f * s;
        // Soft light bubbles give the face depth.
        (float X, float Top, float D)[] bubbles = [(-80f, 10f, 90f), (90f, 40f, 60f), (70f, 150f, 110f), (-90f, 170f, 44f)];
        foreach (var (bx, bt, d) in bubbles) Circle(face, $"Bubble {bx}", bx * s, bt * s, d * s, Color.White with { A = 0.1f });

        var portrait = Place("Portrait", face, 0f, 26f * s, 150f * s, 150f * s);
        Panel(Place("Ring Shadow", portrait, 0f, 6f * s, 150f * s, 150f * s), Color.FromBytes(0, 0, 0, 50), 75f * s);
        Panel(Stretch("Ring", portrait), Color.White, 75f * s);
        Panel(Stretch("Disc", portrait, 7f * s, 7f * s, 7f * s, 7f * s), Color.FromBytes(236, 242, 252), 68f * s);
        var picture = Stretch("Picture", portrait, 9f * s, 9f * s, 9f * s, 9f * s).AddComponent<Image>();
        picture.CornerRadius = 66f * s;
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        view.portraitImage = picture;

        // What an unfound card shows: a mystery mark on the portrait and, below it, the rank that unlocks it.
        var unowned = Stretch("Unowned", face);
        Text(Place("Mystery", unowned, 0f, 35f * s, 132f * s, 132f * s), "?", GameFonts.Title, 70f * s, Color.White with { A = 0.85f });
        unowned.SetActive(false);
        view.unownedContent = unowned;
        var locked = Place("Lock", face, 0f, 120f * s, 60f * s, 64f * s);
        Panel(Place("Shackle", locked, 0f, 0f, 40f * s, 40f * s), Color.White, 20f * s);
        Panel(Place("Shackle Hole", locked, 0f, 8f * s, 24f * s, 34f * s), Color.FromBytes(60, 66, 90), 12f * s);
        Panel(Place("Body", locked, 0f, 24f * s, 60f * s, 40f * s), Color.FromBytes(255, 206, 70), 9f * s);
        Circle(locked, "Keyhole", 0f, 36f * s, 12f * s, Color.FromBytes(120, 70, 10));
        locked.SetActive(false);
        view.lockContent = locked;

        view.nameLabel = ShadowedText(face, "Name", 184f * s, 236f * s, 38f * s, "", GameFonts.Title, 27f * s, Color.White, Color.FromBytes(0, 0, 0, 90));
        var rarityPill = Place("Rarity Pill", face, 0f, 222f * s, 120f * s, 26f * s);
        Panel(rarityPill, Color.FromBytes(255, 255, 255, 235), 13f * s);
        view.rarityLabel = Text(Stretch("Rarity", rarityPill), "", GameFonts.Title, 16f * s, Color.White);

        var owned = Stretch("Owned", face);
        view.ownedContent = owned;
        var badge = Place("Level Badge", owned, -92f * s, 10f * s, 54f * s, 54f * s);
        Panel(badge, Color.FromBytes(255, 255, 255, 235), 27f * s);
        Panel(Stretch("Level Disc", badge, 4f * s, 4f * s, 4f * s, 4f * s), P.LevelFill, 23f * s);
        view.levelLabel = Text(Stretch("Level", badge), "1", GameFonts.Title, 26f * s, Color.White);

        var bar = Place("Progress", owned, 8f * s, 256f * s, 196f * s, 30f * s);
        view.progressBar = bar;
        Panel(bar, Color.FromBytes(20, 30, 60, 150), 15f * s);
        var fill = UIObject.Create("Fill", bar);
        var fillRect = fill.RequireRectTransform();
        fillRect.AnchorMin = new Vector2(0f, 0f);
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.SizeDelta = new Vector2(0f, 0f);
        view.expFillImage = Panel(fill, P.Run, 15f * s);
        var shine = Stretch("Shine", fill, 4f * s, 4f * s, 3f * s, 0f);
        shine.RequireRectTransform().AnchorMin = new Vector2(0f, 0.55f);
        view.expFillTop = Panel(shine, Color.White with { A = 0.35f }, 8f * s);
        view.expLabel = Text(Stretch("Count", bar), "", GameFonts.Title, 19f * s, Color.White);
        var glyph = Place("Card Glyph", owned, -104f * s, 252f * s, 28f * s, 38f * s);
        Panel(glyph, Color.White, 5f * s);
        Panel(Stretch("Glyph Face", glyph, 3f * s, 3f * s, 3f * s, 3f * s), P.Run, 3f * s);

        view.unlockRankLabel = Text(Place("Unlock Rank", unowned, 0f, 256f * s, 236f * s, 30f * s), "", GameFonts.Title, 18f * s, Color.White);
        view.effectShortLabel = Text(Place("Effect", face, 0f, 292f * s, 236f * s, 36f * s), "", GameFonts.Body, 15f * s, Color.White);
        var quantity = Place(QuantityBadgeName, card, 0f, (Height - 24f) * s, 96f * s, 44f * s);
        Panel(quantity, Color.White, 22f * s);
        Panel(Stretch("Quantity Face", quantity, 3f * s, 3f * s, 3f * s, 3f * s), Color.FromBytes(30, 60, 120), 19f * s);
        view.quantityLabel = Text(Stretch("Quantity", quantity), "", GameFonts.Title, 28f * s, Color.White);
        view.effectShortLabel.WordWrap = true;

        var isNew = Place("New", card, 86f * s, -8f * s, 84f * s, 34f * s);
        Panel(isNew, Color.FromBytes(240, 62, 62), 17f * s);
        Text(Stretch("New Label", isNew), StaffView.Localize("staff_card/new"), GameFonts.Title, 18f * s, Color.White).ShrinkToFit();
        isNew.SetActive(false);
        view.newContent = isNew;

        var upgrade = Place("Can Upgrade", card, 96f * s, 40f * s, 44f * s, 44f * s);
        Panel(upgrade, Color.White, 22f * s);
        Panel(Stretch("Upgrade Disc", upgrade, 4f * s, 4f * s, 4f * s, 4f * s), P.Claim, 18f * s);
        Text(Stretch("Arrow", upgrade), "+", GameFonts.Title, 22f * s, Color.White);
        upgrade.SetActive(false);
        view.canUpgradeRoot = upgrade;
        return view;
    }
}
