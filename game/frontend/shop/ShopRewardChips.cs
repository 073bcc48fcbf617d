using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The small reward widgets that shop tiles show what they sell with: a translucent pill with the reward's
/// picture and its amount, and an optional line under it. Laid out by the tile's row, at a scale of the tile.
/// </summary>
public static class ShopRewardChips
{
    public const float ChipWidth = 66f, ChipHeight = 40f;

    /// <summary>A spawner that gives every reward kind the chip.</summary>
    public static RewardWidgetSpawner Spawner(float s) => new() { fallbackWidget = parent => Chip(parent, s), needsWidgetModelForFallback = false };

    /// <summary>A spawner of wide, low chips (<paramref name="width"/> by <paramref name="height"/> at scale 1), for a column of amounts.</summary>
    public static RewardWidgetSpawner WideSpawner(float s, float width, float height) =>
        new() { fallbackWidget = parent => Chip(parent, s, width: width, height: height), needsWidgetModelForFallback = false };

    public static SceneObject Chip(SceneObject parent, float s, bool withDescription = false, float width = ChipWidth, float height = ChipHeight)
    {
        float w = width * s, h = height * s;
        var chip = UIObject.Create("Reward Chip", parent);
        chip.RequireRectTransform().SizeDelta = new Vector2(w, withDescription ? h + 16f * s : h);
        var layout = chip.AddComponent<LayoutElement>();
        layout.PreferredWidth = w;
        layout.PreferredHeight = withDescription ? h + 16f * s : h;
        var widget = chip.AddComponent<ShopRewardChipWidget>();
        widget.enableTooltip = false;
        var pill = Place("Pill", chip, 0f, 0f, w, h);
        Panel(Place("Pill Shadow", pill, 0f, 2f * s, w, h), Color.FromBytes(10, 6, 40, 90), h / 2f);
        Panel(pill, Color.FromBytes(20, 12, 60, 150), h / 2f);
        // The picture at the pill's left, the amount in the rest of it.
        var iconSize = MathF.Min(h - 8f * s, w * 0.4f);
        var icon = Place("Icon", pill, -w / 2f + 4f * s + iconSize / 2f, (h - iconSize) / 2f, iconSize, iconSize).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        widget.iconImage = icon;
        widget.scaleIcon = false;
        var quantityWidth = w - iconSize - 12f * s;
        var fontSize = MathF.Min(16f * s, h * 0.62f);
        var quantity = Text(Place("Quantity", pill, w / 2f - 4f * s - quantityWidth / 2f, 0f, quantityWidth, h), "", GameFonts.Title, fontSize, Color.White);
        // An amount is one line: a long one shrinks rather than breaks.
        quantity.WordWrap = false;
        quantity.AutoSize = true;
        quantity.MinFontSize = 8f * s;
        quantity.MaxFontSize = fontSize;
        widget.quantityLabel = quantity;
        widget.preserveOriginalColor = true;
        if (withDescription)
        {
            var line = Text(Place("Description", chip, 0f, h, w + 10f * s, 16f * s), "", GameFonts.Body, 11f * s, Color.White.WithAlpha(0.9f));
            line.AutoSize = true;
            line.MinFontSize = 7f * s;
            line.MaxFontSize = 11f * s;
            widget.descriptionLabel = line;
        }
        return chip;
    }

    public const int BundleChipsShown = 4;

    /// <summary>
    /// A bundle's reward: its picture on a light square chip with the amount on a dark band under it. A gachapon
    /// pull carries an info button that opens what the pull holds.
    /// </summary>
    public static SceneObject BundleChip(SceneObject parent, float s)
    {
        var size = 64f * s;
        var chip = UIObject.Create("Bundle Reward", parent);
        chip.RequireRectTransform().SizeDelta = new Vector2(size, size + 6f * s);
        var layout = chip.AddComponent<LayoutElement>();
        layout.PreferredWidth = size;
        layout.PreferredHeight = size + 6f * s;
        var widget = chip.AddComponent<ShopRewardChipWidget>();
        widget.enableTooltip = false;
        Panel(Place("Chip", chip, 0f, 0f, size, size), Color.White.WithAlpha(0.2f), 14f * s);
        var crate = Place("Crate", chip, 0f, 2f * s, size - 12f * s, size - 12f * s);
        ShopItemArt.Crate(crate, size - 12f * s, Color.FromBytes(64, 192, 87));
        crate.SetActive(false);
        widget.crate = crate;
        var icon = Place("Picture", chip, 0f, 4f * s, size - 14f * s, size - 14f * s).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        widget.iconImage = icon;
        widget.scaleIcon = false;
        var amountBack = Place("Amount Back", chip, 0f, size - 15f * s, size - 8f * s, 20f * s);
        Panel(amountBack, Color.FromBytes(20, 12, 60, 150), 10f * s);
        widget.amountBack = amountBack;
        var amount = Text(Place("Amount", chip, 0f, size - 16f * s, size + 6f * s, 22f * s), "", GameFonts.Title, 15f * s, Color.White);
        amount.WordWrap = false;
        amount.AutoSize = true;
        amount.MinFontSize = 8f * s;
        amount.MaxFontSize = 15f * s;
        widget.quantityLabel = amount;
        widget.preserveOriginalColor = true;
        var name = Text(Place("Name", chip, 0f, 0f, size, 1f), "", GameFonts.Body, 1f, Color.Clear);
        name.SceneObject.SetActive(false);
        widget.nameLabel = name;

        var info = Place("Pull Info", chip, size / 2f - 6f * s, -6f * s, 22f * s, 22f * s);
        var disc = Panel(info, Color.White, 11f * s);
        disc.RaycastTarget = true;
        Text(Stretch("Mark", info), "i", GameFonts.Title, 14f * s, Hex("#5F3DC4"));
        info.AddComponent<Button>().OnClick.AddListener(() =>
        {
            widget.SetGachaponDetailTitle(name.Text);
            widget.ShowTooltip();
        });
        GameObjectTag.AddTag(info, GachaponInfoTag);
        widget.gachaponToolTipButton = info;
        info.SetActive(false);
        return chip;
    }

    /// <summary>The tag of a reward widget's button that opens the gachapon details.</summary>
    public const string GachaponInfoTag = "rewardGachaponInfo";

    /// <summary>
    /// A rarity line ("1× RARE GUARANTEED"): a pill painted in the rarity's colours with its text; the
    /// rarity is set on it after it is laid out.
    /// </summary>
    public static SceneObject RarityLine(SceneObject parent, float width, float height, float s)
    {
        var line = UIObject.Create("Rarity Line", parent);
        line.RequireRectTransform().SizeDelta = new Vector2(width, height);
        var layout = line.AddComponent<LayoutElement>();
        layout.PreferredWidth = width;
        layout.PreferredHeight = height;
        var widget = line.AddComponent<RewardWidget>();
        widget.enableTooltip = false;
        var pill = VerticalGradient(Stretch("Pill", line), StaffDetailsTemplate.RarityStyles[0].Bottom, StaffDetailsTemplate.RarityStyles[0].Top);
        pill.CornerRadius = height / 2f;
        var rarity = line.AddComponent<RarityView>();
        rarity.graphic = pill;
        rarity.entries = [.. StaffDetailsTemplate.RarityStyles.Select(r => new RarityView.Entry(r.Bottom, r.Top))];
        widget.rarityView = rarity;
        Panel(Place("Shine", line, 0f, 1f * s, width - 8f * s, height * 0.45f), Color.White.WithAlpha(0.18f), height / 4f);
        var label = Text(Stretch("Text", line, 6f * s, 6f * s), "", GameFonts.Title, height * 0.62f, Color.White);
        label.AutoSize = true;
        label.MinFontSize = 6f * s;
        label.MaxFontSize = height * 0.62f;
        widget.quantityLabel = label;
        return line;
    }

    /// <summary>A centred column that stacks rarity lines.</summary>
    public static SceneObject Column(string name, SceneObject parent, float x, float top, float width, float height, float s)
    {
        var column = Place(name, parent, x, top, width, height);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 2f * s;
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        return column;
    }

    /// <summary>A centred row that holds chips side by side.</summary>
    public static SceneObject Row(string name, SceneObject parent, float x, float top, float width, float height, float s)
    {
        var row = Place(name, parent, x, top, width, height);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 4f * s;
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        return row;
    }
}

/// <summary>
/// A shop chip's widget: a gachapon pull shows a drawn crate in place of its icon, and an aircraft the drawn
/// plane of the variant it gives, without a count (it is one aircraft).
/// </summary>
public class ShopRewardChipWidget : RewardWidget
{
    public SceneObject? crate;
    /// <summary>The band under the amount, hidden with the amount for an aircraft.</summary>
    public SceneObject? amountBack;
    private SceneObject? aircraftPicture;

    public override void Initialize(Awardable reward, Action? callback, Orvia.Economy.IRewardContext? context)
    {
        base.Initialize(reward, callback, context);
        var pull = reward.kind == nameof(Orvia.Economy.AwardableKind.gachaponPull);
        crate?.SetActive(pull);
        var aircraft = reward.kind == nameof(Orvia.Economy.AwardableKind.aircraft)
            ? Orvia.Economy.AircraftAwardableHandler.Parse(reward).aircraftModel
            : null;
        iconImage?.SceneObject.SetActive(!pull && aircraft is null);
        aircraftPicture?.SetActive(aircraft is not null);
        amountBack?.SetActive(aircraft is null);
        if (quantityLabel is not null && IsPlainAmount(reward))
            quantityLabel.Text = ShortAmount(Orvia.Economy.OrviaRewardSystem.Awarder?.GetHandlerForAwardable(reward) is Orvia.Economy.TerminalAwardableHandler handler ? handler.GetQuantity(reward) : reward.quantity);
        if (aircraft is null || iconImage is null) return;
        var icon = iconImage.SceneObject.RequireRectTransform();
        aircraftPicture ??= Place("Aircraft Picture", iconImage.SceneObject.Parent!, 0f, 0f, icon.SizeDelta.X, icon.SizeDelta.Y);
        var picture = aircraftPicture.RequireRectTransform();
        (picture.AnchorMin, picture.AnchorMax, picture.Pivot) = (icon.AnchorMin, icon.AnchorMax, icon.Pivot);
        picture.AnchoredPosition = icon.AnchoredPosition;
        aircraftPicture.SetActive(true);
        AircraftIconArt.Draw(aircraftPicture, aircraft, Orvia.Economy.AircraftAwardableHandler.GetAircraftVariantModel(reward) ?? default);
        if (quantityLabel is not null) quantityLabel.Text = "";
    }

    public const string KEY_SHORT_AMOUNT = "shop/chip/amount";

    /// <summary>A currency the widget model gives no text of its own: its amount is a bare number.</summary>
    private bool IsPlainAmount(Awardable reward) =>
        reward.kind == nameof(Orvia.Economy.AwardableKind.currency) && string.IsNullOrEmpty(rewardWidgetModel.quantityLocalizationKey);

    private readonly ShortNumberReplacer shortAmount = new();

    /// <summary>The game's short form of an amount ("163.4 K"), as every shop chip shows it.</summary>
    private string ShortAmount(double amount)
    {
        shortAmount[OrviaCostUIView.ShortNumberAmountKey] = amount;
        return LocalizationSystem.localizer.Localize(KEY_SHORT_AMOUNT, shortAmount);
    }
}
