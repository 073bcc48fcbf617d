using System.Numerics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;

using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.PopupCardLayout;
using Engine.Mathematics;

namespace Orvia.Frontend;

/// <summary>
/// The parts the settings popups are made of: section headers, rounded section cards that stack their rows
/// (a hidden row closes up), and rows with an icon, a caption and a switch, a button or a value.
/// </summary>
public static class SettingsRows
{
    public const float ListWidth = 460, RowHeight = 68, IconSize = 40;

    public static readonly Color CardColour = WelcomeBackPalette.Hex("#FFFFFF"), OddRow = WelcomeBackPalette.Hex("#EEF1FB");
    public static readonly Color RowInk = WelcomeBackPalette.Hex("#1F2552"), RowMuted = WelcomeBackPalette.Hex("#6B72A0");
    public static readonly Color Accent = WelcomeBackPalette.Hex("#5C7CFA"), Danger = WelcomeBackPalette.Hex("#E8464C");

    public static string Loc(string key) => LocalizationSystem.localizer.Localize(key);

    /// <summary>A caption above a section card, in small capitals.</summary>
    public static void Header(SceneObject list, string key)
    {
        var holder = UIObject.Create("Header " + key, list);
        holder.RequireRectTransform().SizeDelta = new Vector2(ListWidth, 40);
        holder.AddComponent<LayoutElement>().PreferredHeight = 40;
        Text("Caption", holder, 14, 8, ListWidth - 28, 32, Loc(key).ToUpperInvariant(), 19, WelcomeBackPalette.Muted, bold: true, alignment: TextHorizontalAlignment.Left);
    }

    /// <summary>A rounded white card whose rows stack top to bottom and whose height follows them.</summary>
    public static SceneObject Section(SceneObject list, string name)
    {
        var card = UIObject.Create(name, list)
            .With<Image>(i => { i.Color = CardColour; i.CornerRadius = 22; i.RaycastTarget = false; })
            .With<VerticalLayoutGroup>(g =>
            {
                g.Padding = new Padding(0, 0, 6, 6);
                g.ChildForceExpandHeight = false;
                g.ChildControlWidth = false;
                g.ChildAlignment = ChildAlignment.UpperCenter;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        card.RequireRectTransform().SizeDelta = new Vector2(ListWidth, 0);
        return card;
    }

    /// <summary>A row of a section: its odd-row band, an icon tile with a glyph, and a caption.</summary>
    /// <remarks>A row taller than the standard keeps its icon and caption in its top <paramref name="captionHeight"/>, for what goes below.</remarks>
    public static T Row<T>(SceneObject section, string name, string captionKey, Color iconColour, string glyph, out SceneObject row, float height = RowHeight,
        float captionHeight = RowHeight)
        where T : SettingsEntry
    {
        captionHeight = Math.Min(height, captionHeight);
        row = UIObject.Create(name, section);
        row.RequireRectTransform().SizeDelta = new Vector2(ListWidth, height);
        row.AddComponent<LayoutElement>().PreferredHeight = height;
        var band = Box("Odd Row", row, 8, 2, ListWidth - 16, height - 4, OddRow, 16);
        var entry = row.AddComponent<T>();
        entry.oddRowRoot = band.SceneObject;
        var icon = Box("Icon", row, 18, (captionHeight - IconSize) / 2, IconSize, IconSize, iconColour, 12);
        Box("Icon Light", icon.SceneObject, 5, 4, IconSize - 10, IconSize * 0.36f, Color.White.WithAlpha(0.28f), 7);
        Text("Glyph", icon.SceneObject, 0, 0, IconSize, IconSize, glyph, 20, Color.White, bold: true);
        Text("Caption", row, 72, 0, ListWidth - 72 - 110, captionHeight, Loc(captionKey), 22, RowInk, bold: true, alignment: TextHorizontalAlignment.Left);
        return entry;
    }

    /// <summary>A row with a switch at its right end.</summary>
    public static T ToggleRow<T>(SceneObject section, string name, string captionKey, Color iconColour, string glyph) where T : SettingsToggle
    {
        Row<SettingsEntry>(section, name, captionKey, iconColour, glyph, out var row);
        return SettingsToggle.Build<T>(row, ListWidth - 90, (RowHeight - 34) / 2);
    }

    /// <summary>A small pill button at a row's right end.</summary>
    public static Button RowButton(SceneObject row, string captionKey, Color colour, Action onClick, float width = 120)
    {
        var button = PillButton("Button", row, ListWidth - width - 18, (RowHeight - 44) / 2, width, 44, colour, Loc(captionKey), 18, out _);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A whole row that acts when tapped, with a chevron at its right end.</summary>
    public static Button TapRow(SceneObject row, Action onClick)
    {
        Text("Chevron", row, ListWidth - 50, 0, 30, RowHeight, "›", 34, RowMuted, bold: true);
        var hit = row.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var button = row.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.OnClick.AddListener(onClick);
        return button;
    }
}
