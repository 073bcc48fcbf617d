using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

public static partial class ShopItemTemplates
{
    public const string BundleMissedEvent = "shop_item_bundle_missed_event";

    public const string KEY_ROUTE_OWNED = "shop/item/aircraft/owned_tag";
    public const string KEY_ROUTE_NEW = "shop/item/aircraft/new_tag";
    public const string KEY_MISSED_RANKS = "shop/item/missed_event/ranks";
    public const string KEY_HOME_DIAMONDS = "shop/item/home_diamonds";
    public const string KEY_DEAL_ARROW = "shop/item/aircraft_deal/output";

    /// <summary>Item properties the tiles read besides their texts and colours.</summary>
    public const string ARG_IMAGE_BUNDLE = "imageBundle";
    public const string ARG_IMAGE_SPRITE = "imageSprite";
    public const string ARG_IMAGE_ATLAS = "imageAtlas";
    public const string ARG_ICON = "icon";
    public const string ARG_DESCRIPTION_AUTO_SIZE = "descriptionAutoSize";
    public const string ARG_PREVIEW_ATLAS = "previewAtlas";
    public const string ARG_PREVIEW_SPRITE = "previewSprite";

    /// <summary>
    /// The wide card's offer decorations: the time left in its sale window under the picture, the last-chance or
    /// reminder banner, an offer's own picture over the painted one, and, for a tile that sells an aircraft, its
    /// route, whether the airport flies it already, the crew it brings and (for a flown aircraft) its output before
    /// and after the deal. The missed-event card names the missed ranks and shows the event airport's preview.
    /// </summary>
    private static List<ShopItemComponent> DecorateBundle(ShopItemView view, SceneObject root, SceneObject face, SceneObject art, ShopItemPicture artView,
        ShopItemTexts texts, float s, float width, float textX, bool missedEvent)
    {
        var components = new List<ShopItemComponent>();
        var artX = -width / 2f + 100f * s;

        // A tile that sells an aircraft shows the plane of the variant it sells in place of the general picture.
        var painted = Place("Painted", art, 0f, 0f, 160f * s, 160f * s);
        artView.holder = painted;
        var plane = Place("Variant", art, 0f, 20f * s, 160f * s, 120f * s);
        var variant = art.AddComponent<ShopItemAircraftImage>();
        variant.holder = plane;
        variant.replacedElements = [painted];
        components.Add(variant);

        // The offer's own picture covers the painted one once it has loaded.
        var picture = Stretch("Offer Picture", art);
        var pictureImage = picture.AddComponent<Image>();
        pictureImage.PreserveAspect = true;
        picture.SetActive(false);
        var bundled = art.AddComponent<AssetBundledImage>();
        bundled.image = pictureImage;
        bundled.onSpriteChanged += (image, sprite) => image?.SceneObject.SetActive(sprite is not null);
        ShopItemAirportPreviewImage image = missedEvent ? art.AddComponent<ShopItemMissedEventPreviewImage>() : art.AddComponent<ShopItemBundleImage>();
        image.image = bundled;
        image.fadeInTime = 0.25f;
        if (image is ShopItemBundleImage offerImage)
        {
            offerImage.bundlePropertyKey = ARG_IMAGE_BUNDLE;
            offerImage.spritePropertyKey = ARG_IMAGE_SPRITE;
            offerImage.atlasPropertyKey = ARG_IMAGE_ATLAS;
        }
        else
        {
            image.spritePropertyKey = ARG_PREVIEW_SPRITE;
            image.atlasPropertyKey = ARG_PREVIEW_ATLAS;
        }
        components.Add(image);

        var hsv = face.AddComponent<ShopItemBetterImageHSV>();
        hsv.image = face.GetComponent<Image>();
        (hsv.huePropertyKey, hsv.saturationPropertyKey, hsv.valuePropertyKey) = ("hue", "saturation", "value");
        components.Add(hsv);

        // The route caption over the picture; the missed-event card adds the ranks the player missed.
        var caption = Text(Place("Route Caption", face, artX, 18f * s, 180f * s, 22f * s), "", GameFonts.Body, 13f * s, Color.White, bold: true);
        AutoFit(caption, 8f * s, 13f * s);
        var name = missedEvent ? face.AddComponent<ShopItemMissedAircraftName>() : face.AddComponent<ShopItemAircraftName>();
        name.routeNameLabel = caption;
        if (missedEvent) name.localizationKey = KEY_MISSED_RANKS;
        // A deal is named after the variant it sells.
        else name.shopItemNameChange = ShopItemNameChange.setToAircraftName;
        components.Add(name);

        // Flown already: an "upgrade" tag and the before/after strip in place of the description; else "new route".
        var ownedTag = Tag(face, "Owned Tag", artX + 56f * s, 44f * s, 84f * s, s, Hex("#2B8A3E"), Hex("#69DB7C"), KEY_ROUTE_OWNED);
        var newTag = Tag(face, "New Route Tag", artX + 56f * s, 44f * s, 84f * s, s, Hex("#E8590C"), Hex("#FFA94D"), KEY_ROUTE_NEW);
        var difference = DealDifference(face, textX, s, out var differenceView);
        var owned = face.AddComponent<ShopItemRouteOwnedState>();
        owned.enableIfOwned = [ownedTag, difference];
        owned.disableIfOwned = [newTag];
        if (texts.descriptionLabel is not null) owned.disableIfOwned.Add(texts.descriptionLabel.SceneObject);
        components.Add(owned);
        components.Add(differenceView);

        var crewTag = Tag(face, "Crew Tag", artX + 56f * s, 184f * s, 84f * s, s, Hex("#1864AB"), Hex("#4DABF7"), null);
        var crew = face.AddComponent<ShopItemAircraftDealCrewCount>();
        crew.root = crewTag;
        crew.label = crewTag.GetComponentInChildren<Label>(true);
        components.Add(crew);

        if (texts.descriptionLabel is { } description)
        {
            var fit = description.SceneObject.AddComponent<ShopItemRewardText>();
            fit.label = description;
            fit.autoSizePropertyKey = ARG_DESCRIPTION_AUTO_SIZE;
            components.Add(fit);
        }

        components.AddRange(DecorateBundleSticker(face, artX, s));

        // Banners of an offer in its last chance or one that reminded the player, over the card's top right.
        var banner = Tag(root, "Offer Banner", width / 2f - 84f * s, -8f * s, 150f * s, s, Hex("#C92A2A"), Hex("#FA5252"), null);
        var bannerText = banner.GetComponentInChildren<Label>(true)!;
        var lastChance = banner.AddComponent<ShopItemOfferLastChanceText>();
        (lastChance.root, lastChance.label) = (banner, bannerText);
        var reminder = banner.AddComponent<ShopItemOfferReminderText>();
        (reminder.root, reminder.label) = (banner, bannerText);

        // The time left in the sale window, under the picture, only while the item has one.
        var timerPill = Place("Sale Timer", face, artX, 226f * s, 170f * s, 28f * s);
        Panel(timerPill, Color.FromBytes(16, 12, 48, 210), 14f * s);
        var timerText = Text(Stretch("Sale Time", timerPill, 8f * s, 8f * s), "", GameFonts.Title, 14f * s, Color.FromBytes(255, 224, 102));
        AutoFit(timerText, 8f * s, 14f * s);
        timerPill.SetActive(false);
        var timer = timerPill.AddComponent<ShopItemTimer>();
        timer.label = timerText;
        timer.toggleObjectActive = true;

        // The reminder's banner comes after the last chance's, so a last chance keeps its own text.
        view.updatingComponents.Add(timer);
        components.Add(reminder);
        components.Add(lastChance);
        return components;
    }

    private static void AutoFit(Label label, float min, float max)
    {
        label.AutoSize = true;
        label.MinFontSize = min;
        label.MaxFontSize = max;
    }

    /// <summary>A small rounded tag with a text (a key, or set later by its component), hidden until a component shows it.</summary>
    private static SceneObject Tag(SceneObject parent, string name, float x, float top, float width, float s, Color bottom, Color top2, string? key)
    {
        var tag = Place(name, parent, x, top, width, 24f * s);
        Panel(Stretch("Tag Shadow", tag, -1f, -1f, 3f * s, -3f * s), Color.Black.WithAlpha(0.25f), 12f * s);
        ShopFacePainter.Face(Stretch("Tag Face", tag), width, 24f * s, 12f * s, bottom, top2);
        var label = Text(Stretch("Tag Text", tag, 5f * s, 5f * s), key is null ? "" : LocalizationSystem.localizer.Localize(key), GameFonts.Title, 12f * s, Color.White);
        // A tag is one line: a long text shrinks rather than wraps.
        label.WordWrap = false;
        AutoFit(label, 7f * s, 12f * s);
        tag.SetActive(false);
        return tag;
    }

    /// <summary>
    /// The deal's before and after per flight: the passengers now, an arrow and after the deal, each figure by its
    /// currency's coin; for a route that also earns stars, their before and after on a second line in place of the
    /// caption; and the passengers of capacity it adds.
    /// </summary>
    private static SceneObject DealDifference(SceneObject face, float textX, float s, out ShopItemAircraftDealDifference view)
    {
        var strip = Place("Deal Difference", face, textX, 64f * s, 280f * s, 56f * s);
        Panel(strip, Color.FromBytes(10, 6, 40, 90), 14f * s);
        var (before, after) = DealFigures(strip, "Passengers", "customer", 5f * s, s);
        var stars = Stretch("Stars", strip);
        var (starsBefore, starsAfter) = DealFigures(stars, "Stars", "upgrade", 29f * s, s);
        var caption = Text(Place("Output Caption", strip, -40f * s, 30f * s, 200f * s, 20f * s), LocalizationSystem.localizer.Localize(KEY_DEAL_ARROW), GameFonts.Body, 12f * s, Color.White.WithAlpha(0.8f));
        AutoFit(caption, 7f * s, 12f * s);
        var capacity = Place("Capacity", strip, 100f * s, 12f * s, 64f * s, 32f * s);
        Panel(capacity, Hex("#1971C2"), 16f * s);
        var capacityText = Text(Stretch("Capacity Text", capacity, 4f * s, 4f * s), "", GameFonts.Title, 14f * s, Color.White);
        capacity.SetActive(false);
        strip.SetActive(false);
        view = strip.AddComponent<ShopItemAircraftDealDifference>();
        view.currentAircraft.primaryOutputLabel = before;
        view.upgradedAircraft.primaryOutputLabel = after;
        view.currentAircraft.secondaryOutputLabel = starsBefore;
        view.upgradedAircraft.secondaryOutputLabel = starsAfter;
        view.hasStarOutputRoot = stars;
        view.noStarOutputRoots = [caption.SceneObject];
        view.hasCustomerCapacityRoot = capacity;
        view.customerCapacityLabel = capacityText;
        return strip;
    }

    /// <summary>One line of the deal's figures: the currency's coin, the figure now, an arrow and the figure after the deal.</summary>
    private static (Label before, Label after) DealFigures(SceneObject parent, string name, string currency, float top, float s)
    {
        AircraftViewTemplate.Coin(parent, name + " Coin", -118f * s, top + 1f * s, 20f * s, currency);
        var before = Text(Place(name == "Passengers" ? "Before" : name + " Before", parent, -76f * s, top, 56f * s, 22f * s), "", GameFonts.Title, 17f * s, Color.White.WithAlpha(0.85f));
        Text(Place(name + " Arrow", parent, -38f * s, top, 20f * s, 22f * s), ">", GameFonts.Title, 18f * s, Hex("#FFE066"));
        var after = Text(Place(name == "Passengers" ? "After" : name + " After", parent, 2f * s, top, 56f * s, 22f * s), "", GameFonts.Title, 17f * s, Hex("#B2F2BB"));
        foreach (var label in new[] { before, after }) AutoFit(label, 9f * s, 17f * s);
        return (before, after);
    }

    /// <summary>
    /// A grid tile's extra decorations: a picture an item property names, a note on a diamond price at an event
    /// airport, and for an aircraft tile the variant it sells drawn by rank, whether it is flown already and its reward.
    /// </summary>
    private static List<ShopItemComponent> DecorateGrid(string templateID, SceneObject face, SceneObject art, float s, float W, float H)
    {
        var components = new List<ShopItemComponent>();
        var icon = Stretch("Resource Picture", art);
        var iconImage = icon.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.Color = Color.Clear;
        var resource = icon.AddComponent<ShopItemResourceImage>();
        resource.propertyKey = ARG_ICON;
        resource.image = iconImage;
        components.Add(resource);

        var note = Place("Home Diamonds", face, 0f, 110f * s, W - 24f * s, 18f * s);
        Panel(note, Color.FromBytes(10, 6, 40, 150), 9f * s);
        var noteText = Text(Stretch("Note Text", note, 4f * s, 4f * s), LocalizationSystem.localizer.Localize(KEY_HOME_DIAMONDS), GameFonts.Body, 11f * s, Color.White);
        AutoFit(noteText, 7f * s, 11f * s);
        note.SetActive(false);
        components.Add(note.AddComponent<ShopItemDiamondTooltip>());

        if (templateID != Aircraft) return components;
        var plane = Stretch("Variant", art);
        var variant = plane.AddComponent<ShopItemAircraftImage>();
        variant.holder = plane;
        components.Add(variant);
        var ownedTag = Tag(face, "Owned Tag", W / 2f - 40f * s, 30f * s, 74f * s, s, Hex("#2B8A3E"), Hex("#69DB7C"), KEY_ROUTE_OWNED);
        var newTag = Tag(face, "New Route Tag", W / 2f - 40f * s, 30f * s, 74f * s, s, Hex("#E8590C"), Hex("#FFA94D"), KEY_ROUTE_NEW);
        var owned = face.AddComponent<ShopItemRouteOwnedState>();
        owned.enableIfOwned = [ownedTag];
        owned.disableIfOwned = [newTag];
        components.Add(owned);

        // The variant's rarity, read from the reward itself, on a pill under the picture.
        var pill = Place("Variant Rarity", face, 0f, 126f * s, 84f * s, 22f * s);
        Panel(pill, Color.FromBytes(10, 6, 40, 170), 11f * s);
        var widget = pill.AddComponent<RewardWidget>();
        widget.enableTooltip = false;
        widget.rarityLabel = Text(Stretch("Rarity", pill, 6f * s, 6f * s), "", GameFonts.Title, 13f * s, Color.White);
        AutoFit(widget.rarityLabel, 8f * s, 13f * s);
        var reward = pill.AddComponent<ShopItemRewardWidget>();
        reward.rewardWidget = widget;
        reward.awardableIndex = 0;
        components.Add(reward);
        return components;
    }
}
