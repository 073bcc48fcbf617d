/*
 * Supplies the object trees for two popups as builder methods handed to the template registry, so
 * spawning a popup by its id can run the matching builder. Each builder creates a root, puts the
 * popup's view component on it, lays out a card with fixed coordinates, and connects the buttons
 * to that view's methods. The trees hold no behaviour of their own: opening, closing and answering
 * happen in the views. Sizes are shared constants, and all texts are localized while the tree is
 * being built.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.PopupCardLayout;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds the menu (a column of buttons, each with an icon drawn in code, the vault's with its badge)
/// and the quit prompt (a question card with "stay" and "quit").
/// </summary>
public static class MenuPopupTemplates
{
    /// <summary>
    /// MenuHeight is a ceiling, not the usual height: the menu's card shrinks with the number of
    /// buttons it gets.
    /// </summary>
    public const float MenuWidth = 420, MenuHeight = 600, MenuTop = 180;
    public const float QuitWidth = 420, QuitHeight = 300, QuitTop = 330;

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.popup_menu), BuildMenu);
        templates.Register(UITemplatePath.Of(UIConstants.popup_quit_game), BuildQuitPrompt);
    }

    private static string Loc(string key) => LocalizationSystem.localizer.Localize(key);

    /// <summary>
    /// Looks in the running engine's registry each time a menu is built, so a popup counts if it
    /// was registered by then, in whatever order. With no running engine it answers true and the
    /// menu keeps its full set of buttons.
    /// </summary>
    private static bool HasScreen(string popup) =>
        Engine.Hosting.EngineRuntime.Current?.Templates.Contains(UITemplatePath.Of(popup)) ?? true;

    public static SceneObject BuildMenu()
    {
        var root = Root(UIConstants.popup_menu);
        // The view has to exist before the entries below, because their actions are methods bound
        // to this instance.
        var view = root.AddComponent<MenuPopup>();
        view.registerBackAction = true;
        // A button whose popup the game has no screen for yet is left out rather than shown doing nothing.
        var entries = new (string key, string popup, Color colour, Action open)[]
        {
            ("menu/settings", UIConstants.popup_game_settings, Hex("#5C7CFA"), view.OpenGameSettings),
            ("menu/options", UIConstants.popup_options_settings, Hex("#20C997"), view.OpenOptionsSettings),
            ("menu/support", UIConstants.popup_support_settings, Hex("#FF922B"), view.OpenSupportSettings),
            ("menu/mail", UIConstants.popup_mail, Hex("#F06595"), view.OpenMail),
            ("menu/vault", UIConstants.popup_vault, Cash, view.OpenVault),
        }.Where(e => HasScreen(e.popup)).ToArray();
        // A tap beside the card closes the menu, as the back key and its ✕ do.
        ScreenLayout.TapOutsideCloses(root, view._Despawn);
        // Each row takes 98: an 84-high button and a 14 gap. Four buttons give 112 + 392 = 504;
        // five give 602, capped to 600, where the last button ends at 92 + 392 + 84 = 568.
        var card = Card(root, MenuTop, MenuWidth, Math.Min(MenuHeight, 112 + (entries.Length * 98)), CardBottom, CardTop);
        Text("Title", card, 0, 18, MenuWidth, 56, Loc("menu/title"), 34, Color.White, bold: true);
        var close = PillButton("Close", card, MenuWidth - 66, 18, 48, 48, Color.White.WithAlpha(0.14f), "×", 30, out _);
        close.OnClick.AddListener(view._Despawn);

        for (var i = 0; i < entries.Length; i++)
        {
            // The key does several jobs: object name, caption text and, with "_glyph" added, the
            // icon's letter, so "menu/mail" also needs "menu/mail_glyph". The vault and mail
            // extras below match on it too, so renaming a key means changing those comparisons.
            var (key, _, colour, open) = entries[i];
            var top = 92 + i * 98;
            var button = At(key, card, 36, top, MenuWidth - 72, 84).With<Image>(b => { b.Color = Color.White.WithAlpha(0.1f); b.CornerRadius = 24; });
            var icon = Box("Icon", button, 14, 12, 60, 60, colour, 18);
            Box("Icon Light", icon.SceneObject, 8, 6, 44, 20, Color.White.WithAlpha(0.28f), 10);
            // The vault keeps cash: it shows the vault's own icon rather than a letter.
            if (key == "menu/vault") CurrencyIcons.Place(icon.SceneObject, "Vault Icon", 0, 6, 48, CurrencyIcons.VaultCapacity);
            else Text("Glyph", icon.SceneObject, 0, 0, 60, 60, Loc(key + "_glyph"), 28, Color.White, bold: true);
            Text("Caption", button, 92, 0, MenuWidth - 72 - 110, 84, Loc(key), 26, Ink, bold: true, alignment: Engine.Text.TextHorizontalAlignment.Left);
            var press = button.AddComponent<Button>();
            press.TargetGraphic = button.GetComponent<Image>();
            press.OnClick.AddListener(open);
            if (key == "menu/vault") VaultBadge(button, MenuWidth - 72 - 50, 26);
            if (key == "menu/mail") MailBadge.Attach<MailIndicator>(button, (MenuWidth - 72) / 2 - 40, 28);
        }
        root.SetActive(true);
        return root;
    }

    /// <summary>A red dot with "!" that shows while the vault has grown unseen.</summary>
    private static void VaultBadge(SceneObject parent, float x, float top)
    {
        // The indicator component sits on the holder and is given the dot as its root, so
        // switching the dot off leaves the component's own object active.
        var holder = At("Vault Badge", parent, x, top, 32, 32);
        var dot = Box("Dot", holder, 0, 0, 32, 32, Full, 16);
        Text("Mark", dot.SceneObject, 0, 0, 32, 32, "!", 20, Color.White, bold: true);
        var badge = holder.AddComponent<VaultIndicator>();
        badge.indicatorRoot = dot.SceneObject;
    }

    public static SceneObject BuildQuitPrompt()
    {
        var root = Root(UIConstants.popup_quit_game);
        var view = root.AddComponent<QuitGamePrompt>();
        view.registerBackAction = true;
        // Custom sends the back key to QuitGamePrompt.OnCustomBackAction, which answers yes or no
        // depending on the key pressed, instead of merely closing the prompt.
        view.backAction = UIEntityView.BackAction.custom;
        var card = Card(root, QuitTop, QuitWidth, QuitHeight, CardBottom, CardTop);
        view.titleLabel = new AnyTextLabel(Text("Title", card, 0, 20, QuitWidth, 50, Loc("quit_game/title"), 32, Color.White, bold: true));
        view.bodyLabel = new AnyTextLabel(Text("Body", card, 30, 80, QuitWidth - 60, 80, Loc(QuitGamePrompt.KEY_BODY), 22, Muted));
        var stay = PillButton("Stay", card, 30, QuitHeight - 100, 170, 70, AdButton, Loc("quit_game/stay"), 26, out var stayLabel);
        view.noCancelLabel = new AnyTextLabel(stayLabel);
        // Both buttons answer through ReturnResult; the callback given in QuitGamePrompt.Ask quits
        // only on true.
        stay.OnClick.AddListener(() => view.ReturnResult(false));
        var quit = PillButton("Quit", card, QuitWidth - 200, QuitHeight - 100, 170, 70, Full, Loc("quit_game/quit"), 26, out var quitLabel);
        view.yesOkayLabel = new AnyTextLabel(quitLabel);
        quit.OnClick.AddListener(() => view.ReturnResult(true));
        root.SetActive(true);
        return root;
    }
}
