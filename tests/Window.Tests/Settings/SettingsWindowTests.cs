/*
 * Drives the game's settings popups through a scripted pointer, and for one test real X key
 * presses, against a window started by WindowSession. Each test first records its steps in a
 * TapScript; nothing is played until Capture, so the lambdas read the game when their step comes,
 * not while the test is being written. Failed checks gather in a list that is asserted after
 * Capture. The helpers at the top look objects up afresh on each call and return null while an
 * object is absent, which lets the same lookup serve for waiting, tapping and checking that a
 * popup has closed.
 */
using System.Numerics;
using Engine.Device;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Platform.Services;
using Vantor;
using Vantor.Audio;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Settings;

/// <summary>
/// The settings popups opened from the main screen's menu and used through the real pointer and keyboard:
/// the facility output, the avatar, the music switch, the cloud id's copy, contacting support and deleting
/// everything with the typed keyword.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class SettingsWindowTests
{
    private static readonly Vector2 rest = new(270, 20);

    /// <summary>
    /// Several popups share the SettingsScreen type, so the name picks the one wanted. A popup that
    /// is destroyed or not in the visible state gives null, which the waits for closing rely on.
    /// </summary>
    private static SettingsScreen? Popup(string id) =>
        EngineObject.FindObjectsOfType<SettingsScreen>().FirstOrDefault(v => v.IsAlive && v.state == UIEntityState.visible && v.name == id);

    /// <summary>
    /// The path starts at the popup's own root object. A closed popup gives null instead of
    /// throwing, so this can be called on any frame.
    /// </summary>
    private static SceneObject? In(string id, string path) => Popup(id)?.SceneObject.FindChild(path);

    /// <summary>
    /// The name may sit on the button's object or on its parent, so both are tried; the object
    /// returned is the one holding the Button component.
    /// </summary>
    private static SceneObject? MenuButton() => Find<MainScreenView>()?.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>()
        .Select(b => b.SceneObject).FirstOrDefault(o => o.Name == "Menu Button" || o.Parent?.Name == "Menu Button");

    /// <summary>
    /// Menu buttons are found by object name, which is the menu key itself, such as
    /// "menu/settings". Null while the menu is not shown.
    /// </summary>
    private static SceneObject? MenuEntry(string key) => Shown<MenuPopup>()?.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>()
        .Select(b => b.SceneObject).FirstOrDefault(o => o.Name == key);

    /// <summary>
    /// Records the way from the main screen to an open popup, so the main screen must be showing
    /// when these steps play. It works only for popups that Popup can find, those of type
    /// SettingsScreen; others need their own wait.
    /// </summary>
    private static void OpenFromMenu(TapScript script, string key, string popup)
    {
        script.Tap("the main screen's menu button", MenuButton);
        script.Until("the menu", () => MenuEntry(key) is not null, 120);
        // The entry exists before the menu has necessarily come to rest, so some frames pass
        // before its position is used for a tap. The pause after the popup appears serves the same
        // end for the caller's next step.
        script.Step(20);
        script.Tap($"the menu's {key} button", () => MenuEntry(key));
        script.Until(popup, () => Popup(popup) is not null, 120);
        script.Step(30);
    }

    /// <summary>
    /// A loaded view alone is not enough: the loader must also have finished before the menu is
    /// used. The limit is 1800 against 120 for a popup, since the whole game starts within it.
    /// </summary>
    private static void StartAtMainScreen(TapScript script) =>
        script.Until("the main screen", () => Find<MainScreenView>() is { isLoaded: true } && SystemLoader.instance is { isLoadingComplete: true }, 1800);

    /// <summary>
    /// Prefix for rows inside a popup's scrolled list; Rows + "Sound/Music/Toggle" gives
    /// "Card/Rows/Content/Sound/Music/Toggle". It ends in a slash so a row's path can be appended
    /// directly. The close button is outside the list, at "Card/Close".
    /// </summary>
    private const string Rows = "Card/Rows/Content/";

    /// <summary>
    /// Walks through the game settings, then the options, in one session. Each change is confirmed
    /// in the game's own state, not just in the look of the control that was tapped.
    /// </summary>
    [SkippableFact]
    public void The_game_and_options_popups_change_the_output_the_avatar_and_the_music_and_copy_the_cloud_id()
    {
        using var window = WindowSession.Open("settings-game");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        var failures = new List<string>();
        // Notes the failure and carries on, so later steps and screenshots still happen and one
        // run can report several problems.
        void Check(bool ok, string what)
        {
            if (!ok) failures.Add(what);
        }

        StartAtMainScreen(script);
        OpenFromMenu(script, "menu/settings", UIConstants.popup_game_settings);
        script.Shot("settings-game.png");

        script.Tap("the minute output choice", () => In(UIConstants.popup_game_settings, Rows + "Facility Output/Output Display/Track/Output minute"));
        script.Until("the minute output", () => GameState.current.facilityOutputState == FacilityOutputState.minute, 30);

        script.Tap("the avatar row's edit button", () => In(UIConstants.popup_game_settings, Rows + "Player/Avatar/Button"));
        script.Until("the avatar picker", () => Shown<AvatarSelectPopup>() is not null, 120);
        script.Step(40);
        // Has to come before the tap on the third avatar, which changes the selection. A missing
        // popup or selection compares as null and is recorded as a failure instead of throwing.
        script.At(() => Check(Shown<AvatarSelectPopup>()?.avatarList?.currentSelection?.spriteName == GameState.DEFAULT_AVATAR, "the picker did not preselect the current avatar"));
        script.Shot("settings-avatar.png");
        script.Tap("the third avatar", () => Shown<AvatarSelectPopup>()?.SceneObject.FindChild("Card/Avatar avatar_003"));
        script.Until("the third avatar chosen", () => GameState.current.avatarSpriteName?.originalString == "avatar_003", 30);
        script.At(() =>
        {
            var widgets = EngineObject.FindObjectsOfType<AvatarWidget>().Where(w => w.IsAlive).ToList();
            // The count also guards the next check, because All is true for an empty list and
            // would pass with no widget on the screen.
            Check(widgets.Count >= 2, $"{widgets.Count} avatar widgets on the screen, not the top bar's and the settings row's");
            Check(widgets.All(w => w.rawImage?.Texture?.Name == "avatar_003"), "an avatar widget kept the old portrait");
        });
        script.Tap("the avatar picker's done button", () => Shown<AvatarSelectPopup>()?.SceneObject.FindChild("Card/Close"));
        script.Until("the picker closed", () => Shown<AvatarSelectPopup>() is null, 120);
        script.Tap("the game settings' close button", () => In(UIConstants.popup_game_settings, "Card/Close"));
        script.Until("the game settings closed", () => Popup(UIConstants.popup_game_settings) is null, 120);

        // An Android 13 device, which asks for the permission to post notifications.
        script.At(() => DeviceSettings.Shared.SetInt(DesktopNotificationCenter.AndroidLevelKey, DesktopNotificationCenter.PermissionLevel));
        // The popup is opened only after the Android level is stored, so the notification section
        // is judged with that level in place.
        OpenFromMenu(script, "menu/options", UIConstants.popup_options_settings);
        script.At(() => Check(Popup(UIConstants.popup_options_settings)?.notificationRootObject is { ActiveInHierarchy: true }, "the Android 13 notification section is not shown"));
        script.Shot("settings-options.png");
        // Looked up again for each tap and check instead of being kept, since the popup does not
        // exist yet while the steps are recorded.
        SceneObject? Music() => In(UIConstants.popup_options_settings, Rows + "Sound/Music/Toggle");
        script.Tap("the music switch", Music);
        script.Until("the music muted", () => FmodAudioSystem.instance!.GetBusMuteState(FmodAudioSystem.BUS_MUSIC), 30);
        script.At(() =>
        {
            // The mute is checked in three places: the stored settings, the mixer's record of
            // changes and the switch itself. The stored text is searched just for the bus name;
            // the mixer record is what shows the value, 1 for muted.
            var stored = DeviceSettings.Shared.GetString(FmodAudioSystem.RUNTIME_SETTINGS_KEY, "");
            Check(stored.Contains(FmodAudioSystem.BUS_MUSIC, StringComparison.Ordinal), "\"fmodRuntimeSettings\" does not hold the music bus");
            Check(FmodAudioSystem.instance!.mixer.Changes().Any(c => c.bus == FmodAudioSystem.BUS_MUSIC && c.name == "muted" && c.value == 1f), "the mixer record shows no muted music bus");
            // The switch reads the opposite way to the bus: on means the music plays, so a muted
            // bus needs isOn to be false.
            Check(Music()!.GetComponent<FmodBusToggle>()!.isOn == false, "the switch still shows the music on");
        });
        script.Shot("settings-options-muted.png");
        script.Tap("the music switch again", Music);
        script.Until("the music back", () => !FmodAudioSystem.instance!.GetBusMuteState(FmodAudioSystem.BUS_MUSIC), 30);

        script.Tap("the cloud id's copy button", () => In(UIConstants.popup_options_settings, Rows + "Account/Cloud Id/Copy"));
        script.Step(4);
        // The length pattern keeps an empty clipboard from matching an empty id, which would pass
        // without anything having been copied.
        script.At(() => Check(Identity.cloudUserID is { Length: > 0 } id && Clipboard.Text == id, $"the clipboard holds \"{Clipboard.Text}\", not the cloud id \"{Identity.cloudUserID}\""));

        // Plays the recorded steps. The asserts must stay below it, as the failure list is still
        // empty before this call.
        script.Capture(window);

        Assert.Empty(failures);
        script.targets.AssertNothingMissing();
    }

    /// <summary>
    /// Covers the support ticket first and the deletion last, because deleting replaces the game
    /// state that the earlier steps work on.
    /// </summary>
    [SkippableFact]
    public void The_support_popup_sends_a_ticket_with_the_spending_fields_and_the_typed_keyword_deletes_everything()
    {
        using var window = WindowSession.Open("settings-support");
        using var keyboard = X11Keyboard.TryOpen();
        // Without a usable display the test is skipped, not failed. Past this line keyboard is not
        // null, which the later use with the null-forgiving operator depends on.
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        var failures = new List<string>();
        void Check(bool ok, string what)
        {
            if (!ok) failures.Add(what);
        }
        // Filled by a step just before the deletion and compared by reference afterwards to tell
        // the new game from the old.
        GameState? before = null;

        StartAtMainScreen(script);
        OpenFromMenu(script, "menu/support", UIConstants.popup_support_settings);
        script.Shot("settings-support.png");
        script.Tap("the contact support row", () => In(UIConstants.popup_support_settings, Rows + "Help/Contact Support"));
        script.Until("the ticket written", () => File.Exists(DesktopSupportPanel.TicketFilePath), 60);
        script.At(() =>
        {
            var ticket = File.ReadAllText(DesktopSupportPanel.TicketFilePath);
            // Both spending fields are looked for as the field id followed by ": 0", the amount
            // expected when nothing has been spent.
            Check(ticket.Contains($"{OrviaZendeskApi.DesktopDollarsSpentFieldId}: 0", StringComparison.Ordinal), "the ticket has no total-spending field");
            Check(ticket.Contains($"{OrviaZendeskApi.DesktopMonthDollarsSpentFieldId}: 0", StringComparison.Ordinal), "the ticket has no recent-spending field");
        });

        SceneObject? List() => In(UIConstants.popup_support_settings, "Card/Rows");
        // The pointer is put over the middle of the list so that the wheel reaches it. The 12
        // notches bring the list's end, where the delete row is, into view before that row is
        // tapped.
        script.Scroll(() => script.targets.Centre(List(), "the support list"), new Vector2(0, -12));
        script.Step(40);
        script.Shot("settings-support-end.png");
        script.Tap("the delete-everything button", () => In(UIConstants.popup_support_settings, Rows + "Danger/Delete Everything/Button"));
        script.Until("the delete prompt", () => Shown<DeleteEverythingPopup>() is not null, 120);
        script.Step(30);
        script.At(() =>
        {
            Check(Shown<DeleteEverythingPopup>()!.confirmButton!.Interactable == false, "the confirm button works before the keyword is typed");
            // Set to a value other than cycle, which the restarted game is expected to have.
            // Without this, a game that kept its old settings could still pass the last check.
            GameState.current.facilityOutputState = FacilityOutputState.hour;
            before = GameState.current;
        });
        script.Tap("the keyword field", () => Shown<DeleteEverythingPopup>()?.SceneObject.FindChild("Card/Keyword Field"));
        script.Step(4);
        // The keys are sent by frame number and are not a step of the script, so the number must
        // be taken here, after the tap that focuses the field. The 20 frames that follow leave
        // time for the six letters before the confirm button is checked.
        var typeFrame = script.frame + 2;
        // Typed in small letters: the keyword is matched in any letter case.
        script.Step(20);
        script.At(() => Check(Shown<DeleteEverythingPopup>()?.confirmButton?.Interactable == true, $"the typed \"{Shown<DeleteEverythingPopup>()?.inputField?.Text}\" did not wake the confirm button"));
        script.Shot("settings-delete.png");
        script.Tap("the confirm button", () => Shown<DeleteEverythingPopup>()?.SceneObject.FindChild("Card/Confirm"));
        // The old game also has a loaded main screen and a finished loader, so those two
        // conditions could hold at once. The reference comparison makes the wait last until a
        // different GameState object is current.
        script.Until("a fresh game", () => before is not null && !ReferenceEquals(GameState.current, before)
            && Find<MainScreenView>() is { isLoaded: true } && SystemLoader.instance is { isLoadingComplete: true }, 1800);
        script.Step(30);
        script.At(() => Check(GameState.current.facilityOutputState == FacilityOutputState.cycle, "the restarted game kept the old game's settings"));
        script.Shot("settings-after-delete.png");

        // The key script wraps the pointer's runner, so clicks and key presses go through the same
        // run of frames.
        script.Capture(window, pointer => new KeyScript(pointer, keyboard!, [.. KeyScript.Typing(typeFrame, "delete")]));

        Assert.Empty(failures);
    }

    /// <summary>
    /// French picked in the game settings reloads the airport in French, and every text of the screens a player
    /// meets first fits its label in it (French runs longer than English); English picked again comes back.
    /// </summary>
    [SkippableFact]
    public void Picking_French_reloads_the_airport_in_French_with_every_text_fitting_and_English_comes_back()
    {
        using var window = WindowSession.Open("settings-language");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        var failures = new List<string>();
        // A set, because labels such as the bottom bar's are scanned again on screen after screen
        // and should be listed once. The locale put before each entry keeps a French misfit apart
        // from the same one in English.
        var misfits = new SortedSet<string>(StringComparer.Ordinal);
        MainScreenView? before = null;
        // Once the named screen is there, every label shown is checked: the bottom bar's and the wallet's too.
        void Fits(string what, SceneObject? root)
        {
            if (root is null) failures.Add(what + " is not on the screen");
            else misfits.UnionWith(LabelFit.MisfitsOnScreen().Select(m => $"{LocalizationSystem.localizer.currentLocale}: {m}"));
        }
        // Opens the settings, picks the language and waits for the airport to be rebuilt. It must
        // start from the main screen with no popup open, and ends there again.
        void PickLanguage(string locale)
        {
            OpenFromMenu(script, "menu/settings", UIConstants.popup_game_settings);
            script.Tap("the language row", () => In(UIConstants.popup_game_settings, Rows + "Player/Language"));
            script.Until("the language picker", () => LanguagePicker() is not null, 120);
            script.Step(30);
            script.Shot($"settings-language-picker-to-{locale}.png");
            // Taken right before the choice, so the wait below can tell the rebuilt view from this
            // one, which is loaded too.
            script.At(() => before = Find<MainScreenView>());
            script.Tap($"the picker's {locale} button", () => LanguagePicker()?.FindChild("Card/Language " + locale));
            script.Until($"the airport reloaded in {locale}", () => LocalizationSystem.localizer.currentLocale == locale
                && Find<MainScreenView>() is { isLoaded: true } view && !ReferenceEquals(view, before)
                && Popup(UIConstants.popup_game_settings) is null && SystemLoader.instance is { isLoadingComplete: true }, 1800);
            // Gives the rebuilt screen time to lay itself out before its labels are measured.
            script.Step(60);
        }

        StartAtMainScreen(script);
        PickLanguage("fr-FR");
        script.At(() =>
        {
            // The shop tab's caption in French; the exact text shows that the labels were
            // translated, which the locale value alone would not. The English check at the end
            // looks for "Shop" in the same way.
            var tab = EngineObject.FindObjectsOfType<Engine.UI.Label>().Any(l => l.IsAlive && l.SceneObject.ActiveInHierarchy && l.Text == "Boutique");
            if (!tab) failures.Add("no label on the main screen reads \"Boutique\"");
            Fits("the main screen", Find<MainScreenView>()?.SceneObject);
        });
        script.Shot("settings-language-fr.png");

        // The steps of OpenFromMenu are written out here because the menu itself has to be
        // measured between opening it and tapping an entry.
        script.Tap("the main screen's menu button", MenuButton);
        script.Until("the menu", () => Shown<MenuPopup>() is not null, 120);
        script.Step(40);
        script.At(() => Fits("the menu", Shown<MenuPopup>()?.SceneObject));
        script.Shot("settings-language-fr-menu.png");
        script.Tap("the menu's settings button", () => MenuEntry("menu/settings"));
        script.Until(UIConstants.popup_game_settings, () => Popup(UIConstants.popup_game_settings) is not null, 120);
        script.Step(30);
        script.At(() => Fits("the game settings", Popup(UIConstants.popup_game_settings)?.SceneObject));
        script.Shot("settings-language-fr-game.png");
        script.Tap("the game settings' close button", () => In(UIConstants.popup_game_settings, "Card/Close"));
        script.Until("the game settings closed", () => Popup(UIConstants.popup_game_settings) is null, 120);

        foreach (var (key, popup) in new[] { ("menu/options", UIConstants.popup_options_settings), ("menu/support", UIConstants.popup_support_settings) })
        {
            OpenFromMenu(script, key, popup);
            script.At(() => Fits(popup, Popup(popup)?.SceneObject));
            // Skips the five characters of "menu/", so "menu/options" gives
            // "settings-language-fr-options.png".
            script.Shot($"settings-language-fr-{key[5..]}.png");
            script.Tap($"the {popup} close button", () => In(popup, "Card/Close"));
            script.Until($"{popup} closed", () => Popup(popup) is null, 120);
        }

        // The menu's other popups, closed by their own close button.
        static SceneObject? Entity(string id) => Vantor.UISystem.instance?.GetEntityByID(id)?.entity is UIEntityView { state: UIEntityState.visible } view ? view.SceneObject : null;
        // These are looked up by id through Entity, not by Popup, so OpenFromMenu, which waits on
        // Popup, is not used for them.
        foreach (var (key, popup) in new[] { ("menu/mail", UIConstants.popup_mail), ("menu/vault", UIConstants.popup_vault) })
        {
            script.Tap("the main screen's menu button", MenuButton);
            script.Until("the menu", () => MenuEntry(key) is not null, 120);
            script.Step(20);
            script.Tap($"the menu's {key} button", () => MenuEntry(key));
            script.Until(popup, () => Entity(popup) is not null, 120);
            script.Step(40);
            script.At(() => Fits(popup, Entity(popup)));
            if (popup == UIConstants.popup_mail)
                script.At(() =>
                {
                    // The title has a no-break space before the exclamation mark, written as an
                    // escape because it looks like a plain space; the match is exact. Comparing
                    // with true also counts a missing popup, which gives null, as a failure.
                    if (Entity(popup)?.GetComponentsInChildren<Engine.UI.Label>().Any(l => l.Text == "Bienvenue dans votre aéroport\u00A0!") != true)
                        failures.Add("the welcome letter is not titled in French");
                });
            script.Shot($"settings-language-fr-{key[5..]}.png");
            script.Tap($"the {popup} close button", () => Entity(popup)?.GetComponentsInChildren<Engine.UI.Widgets.Button>().Select(b => b.SceneObject).FirstOrDefault(o => o.Name == "Close"));
            script.Until($"{popup} closed", () => Entity(popup) is null, 120);
        }

        script.Tap("the first goal", () => MainScreenTopBar.instance?.goalViews.FirstOrDefault()?.SceneObject);
        script.Until("the goal details", () => Shown<GoalDetailsPopup>() is not null, 120);
        script.Step(40);
        script.At(() => Fits("the goal details", Shown<GoalDetailsPopup>()?.SceneObject));
        script.Shot("settings-language-fr-goal.png");
        script.Tap("the goal details' close button", () => Shown<GoalDetailsPopup>()?.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>().Select(b => b.SceneObject).FirstOrDefault(o => o.Name.Contains("Close", StringComparison.Ordinal)));
        script.Until("the goal details closed", () => Shown<GoalDetailsPopup>() is null, 120);

        // Gives null unless the screen is in the visible state, so it serves to wait for a screen
        // to come and, for the staff screen, to go.
        static UIEntityView? Screen(string id) => Vantor.UISystem.instance?.GetEntityByID(id)?.entity is UIEntityView { state: UIEntityState.visible } view ? view : null;
        foreach (var (tab, screen, shot) in new[] { ("Shop Tab", UIConstants.screen_shop, "shop"), ("Aircraft Tab", UIConstants.screen_aircraft, "aircraft"), ("Staff Tab", UIConstants.screen_staff, "staff") })
        {
            script.Tap($"the {tab}", () => BottomBarTabs.ShownFace(tab));
            script.Until(screen, () => Screen(screen) is not null, 240);
            script.Step(60);
            script.At(() => Fits(screen, Screen(screen)?.SceneObject));
            script.Shot($"settings-language-fr-{shot}.png");
        }
        script.Tap("the Map Tab", () => BottomBarTabs.ShownFace("Map Tab"));
        script.Until("the map", () => Find<MapScreen>() is { screenVisible: true }, 240);
        script.Step(60);
        script.At(() => Fits("the map", Find<MapScreen>()?.SceneObject));
        script.Shot("settings-language-fr-map.png");
        script.Tap("the Main Tab", () => BottomBarTabs.ShownFace("Main Tab"));
        // True as well when no MapScreen exists. Both the map and the last tab's screen must be
        // gone before PickLanguage goes for the main screen's menu button.
        script.Until("the main screen again", () => Find<MapScreen>() is not { screenVisible: true } && Screen(UIConstants.screen_staff) is null, 240);
        script.Step(30);

        PickLanguage("en-US");
        script.At(() =>
        {
            var tab = EngineObject.FindObjectsOfType<Engine.UI.Label>().Any(l => l.IsAlive && l.SceneObject.ActiveInHierarchy && l.Text == "Shop");
            if (!tab) failures.Add("no label on the main screen reads \"Shop\" after English was picked again");
            Fits("the main screen in English", Find<MainScreenView>()?.SceneObject);
        });
        script.Shot("settings-language-en.png");

        script.Capture(window);

        // Comes first because a screen that was not found was not measured either, so the misfit
        // list would then be incomplete.
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    /// <summary>
    /// The picker is searched for as a plain UIEntityView by name, since Popup looks just at
    /// SettingsScreen objects.
    /// </summary>
    private static SceneObject? LanguagePicker() =>
        EngineObject.FindObjectsOfType<UIEntityView>().FirstOrDefault(v => v.IsAlive && v.state == UIEntityState.visible && v.name == UIConstants.popup_language_select)?.SceneObject;
}
