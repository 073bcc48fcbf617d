using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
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

    public static SceneObject Chip(SceneObject parent, float s, bool withDescription = false)
    {
        float w = ChipWidth * s, h = ChipHeight * s;
        var chip = UIObject.Create("Reward Chip", parent);
        chip.RequireRectTransform().SizeDelta = new Vector2(w, withDescription ? h + 16f * s : h);
        var layout = chip.AddComponent<LayoutElement>();
        layout.PreferredWidth = w;
        layout.PreferredHeight = withDescription ? h + 16f * s : h;
        var widget = chip.AddComponent<RewardWidget>();
        widget.enableTooltip = false;
        var pill = Place("Pill", chip, 0f, 0f, w, h);
        Panel(Place("Pill Shadow", pill, 0f, 2f * s, w, h), Color.FromBytes(10, 6, 40, 90), h / 2f);
        Panel(pill, Color.FromBytes(20, 12, 60, 150), h / 2f);
        var icon = Place("Icon", pill, -w / 2f + h / 2f, 4f * s, h - 8f * s, h - 8f * s).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        widget.iconImage = icon;
        widget.scaleIcon = false;
        var quantity = Text(Place("Quantity", pill, h / 2f - 2f * s, 0f, w - h - 2f * s, h), "", GameFonts.Title, 16f * s, Color.White);
        quantity.AutoSize = true;
        quantity.MinFontSize = 8f * s;
        quantity.MaxFontSize = 16f * s;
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
