/*
 * Builds the avatar picker's object tree in code and wires it to its behaviours. Build makes one
 * holder per name in AvatarArt.Names and registers its option with the card's SettingsOptionList.
 * AvatarSelectPopup later initializes that list, which links the options back to it and sets the
 * rings. A tap then runs from the button through the option to the list.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using static Orvia.Frontend.PopupCardLayout;
using static Orvia.Frontend.SettingsRows;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>The avatar picker: a fading shade, a card with a grid of round portraits, the chosen one ringed.</summary>
public static class AvatarSelectTemplate
{
    public const float Width = 480, Top = 200, Portrait = 112, Columns = 3;

    public static SceneObject Build()
    {
        var root = Root(UIConstants.tut_avatar_select);
        var view = root.AddComponent<AvatarSelectPopup>();
        view.registerBackAction = true;
        view.shade = ScreenLayout.Stretch("Shade", root).With<Image>(i => i.Color = view.shadeStartColor).GetComponent<Image>();
        var names = AvatarArt.Names;
        // Columns is a float, so this division keeps its fraction and a part-filled row counts: 6
        // names give 2 rows, 7 give 3.
        var rows = (int)Math.Ceiling(names.Count / Columns);
        var height = 110 + rows * (Portrait + 28) + 100;
        var card = Card(root, Top, Width, height, CardBottom, CardTop);
        Text("Title", card, 0, 16, Width, 56, Loc("avatar_select/title"), 30, Color.White, bold: true);
        var list = card.AddComponent<SettingsOptionList>();
        view.avatarList = list;
        // Equal gaps beside and between the portraits: (480 - 3 * 112) / 4 = 36.
        var gap = (Width - Columns * Portrait) / (Columns + 1);
        for (var i = 0; i < names.Count; i++)
        {
            // The int casts give whole column and row indices; i = 4 lands at x = 36 + 148 = 184,
            // y = 88 + 140 = 228.
            var x = gap + (i % (int)Columns) * (Portrait + gap);
            var y = 88 + (i / (int)Columns) * (Portrait + 28);
            var holder = At("Avatar " + names[i], card, x, y, Portrait, Portrait);
            var ring = Box("Selected Ring", holder, -6, -6, Portrait + 12, Portrait + 12, Fill, (Portrait + 12) / 2).SceneObject;
            var image = Box("Portrait", holder, 0, 0, Portrait, Portrait, Color.White, 0);
            // The sprite's name identifies the choice: the option's spriteName reads it for
            // preselection and for the stored avatar.
            image.Sprite = AvatarArt.Load(names[i]);
            image.RaycastTarget = true;
            var option = holder.AddComponent<SettingsOptionsButton>();
            option.onObject = ring;
            option.mainImage = image;
            option.paperdollID = AvatarArt.PaperdollOf(names[i]);
            var button = holder.AddComponent<Button>();
            button.TargetGraphic = image;
            button.OnClick.AddListener(option.OnClick);
            list.buttons.Add(option);
        }
        var footTop = height - 92;
        var close = PillButton("Close", card, (Width - 220) / 2, footTop, 220, 64, Accent, Loc("avatar_select/close"), 24, out _);
        close.OnClick.AddListener(view._Despawn);
        view.closeButton = close.SceneObject;
        // Shares the close button's place; the popup's FadeIn leaves just one of them active.
        var next = PillButton("Continue", card, (Width - 220) / 2, footTop, 220, 64, AdButton, Loc("avatar_select/continue"), 24, out _);
        next.OnClick.AddListener(view._Despawn);
        view.continueButton = next.SceneObject;
        root.SetActive(true);
        return root;
    }
}
