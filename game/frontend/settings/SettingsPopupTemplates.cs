/*
 * Builds the settings popups as object trees in code and registers each builder under its template
 * path. A builder calls Frame for the card, its SettingsScreen and an empty list, then fills that
 * list from top to bottom with headers, sections and rows from SettingsRows. Parts that change
 * while the popup is open are stored in fields of the view, whose OnStart binds the switches and
 * fills the labels, so they must be assigned while building. Link rows instead carry a
 * SettingsDataLink, which reads its own remote variable and hides its row without the view's help.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.Audio;
using static Orvia.Frontend.PopupCardLayout;
using static Orvia.Frontend.SettingsRows;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>
/// The three settings popups the menu opens (game, options, support) and the delete-everything prompt.
/// Each is a card with a title and a scrolling list of sections; each holds the rows it shows.
/// </summary>
public static class SettingsPopupTemplates
{
    /// <summary>
    /// CardTopY and CardHeight describe the tallest card, and Frame centres a shorter one in the
    /// same band. With OptionsHeight the top is 70 + (820 - 700) / 2 = 130 and the bottom 830, so
    /// the middle stays at 480, as it is for the full card running from 70 to 890.
    /// </summary>
    public const float CardWidth = 500, CardHeight = 820, CardTopY = 70, OptionsHeight = 700;

    /// <summary>
    /// Hands over the builders as delegates, so no popup is built here. The ids must match those
    /// used to spawn: the delete button in the support popup, for instance, spawns
    /// popup_delete_everything, which is found through the path registered below.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.popup_game_settings), BuildGameSettings);
        templates.Register(UITemplatePath.Of(UIConstants.popup_options_settings), BuildOptionsSettings);
        templates.Register(UITemplatePath.Of(UIConstants.popup_support_settings), BuildSupportSettings);
        templates.Register(UITemplatePath.Of(UIConstants.popup_delete_everything), DeleteEverythingTemplate.Build);
        templates.Register(UITemplatePath.Of(UIConstants.tut_avatar_select), AvatarSelectTemplate.Build);
        templates.Register(UITemplatePath.Of(UIConstants.popup_language_select), LanguageRows.BuildPicker);
    }

    /// <summary>The card, its title and ✕, and the list the sections go in.</summary>
    private static SceneObject Frame(string id, string titleKey, out SettingsScreen view, out SceneObject list, float height = CardHeight)
    {
        var root = Root(id);
        view = root.AddComponent<SettingsScreen>();
        view.registerBackAction = true;
        ScreenLayout.TapOutsideCloses(root, view._Despawn);
        // Centred on the screen, as high as its rows need.
        var card = Card(root, CardTopY + (CardHeight - height) / 2, CardWidth, height, CardBottom, CardTop);
        Text("Title", card, 0, 16, CardWidth, 56, Loc(titleKey), 32, Color.White, bold: true);
        // The button's right edge falls at 500 - 66 + 48 = 482, leaving the same 18 units to the
        // card's side as to its top.
        var close = PillButton("Close", card, CardWidth - 66, 18, 48, 48, Color.White.WithAlpha(0.14f), "×", 30, out _);
        // The ✕ and a tap outside the card end in the same _Despawn call, so closing behaves alike
        // whichever is used.
        close.OnClick.AddListener(view._Despawn);
        (_, list) = ScreenLayout.CardList("Rows", card, 84, 24, 4);
        return root;
    }

    /// <summary>
    /// The three switches come back unbound: they draw as off and ignore taps until
    /// SettingsScreen.OnStart calls Initialize with a getter and a setter. A new switch here
    /// therefore needs both a field on the view and an Initialize call there.
    /// </summary>
    public static SceneObject BuildGameSettings()
    {
        var root = Frame(UIConstants.popup_game_settings, "settings_section/game/title", out var view, out var list);

        Header(list, "settings_section/game/gameplay");
        var gameplay = Section(list, "Gameplay");
        view.autoCollectStarsToggle = ToggleRow<SettingsToggle>(gameplay, "Auto Collect Stars", "settings_section/game/auto_collect_stars", Upgrade, "★");
        view.rewardAnimationToggle = ToggleRow<SettingsToggle>(gameplay, "Reward Animation", "settings_section/game/reward_animation", Collect, "✦");
        view.pirVibrationToggle = ToggleRow<SettingsToggle>(gameplay, "Pop-in Vibration", "settings_section/game/pir_vibration", Customers, "≋");

        Header(list, "settings_section/game/facility_output");
        var output = Section(list, "Facility Output");
        // The selector adds its own row to the section and puts its three segments in the view's
        // facilityStateToggles, so nothing has to be returned.
        FacilityOutputSelector(output, view);

        Header(list, "settings_section/game/player");
        var player = Section(list, "Player");
        var avatar = Row<SettingsEntry>(player, "Avatar", "settings_section/game/avatar", Accent, "☺", out var avatarRow);
        // The picture spans x 284 to 332 and the 106-wide button starts at 460 - 106 - 18 = 336,
        // which leaves 4 units between them. Widening the button means moving the picture left.
        AvatarArt.PlaceWidget(avatarRow, ListWidth - 176, (RowHeight - 48) / 2, 48);
        RowButton(avatarRow, "settings_section/game/change", Accent, AvatarSelectPopup.OpenFromSettings, 106);
        _ = avatar;
        LanguageRows.Build(player);

        // Comes last because the view's OnStart uses the fields assigned above; a row stored later
        // than that would stay unbound.
        root.SetActive(true);
        return root;
    }

    /// <summary>The three output choices as one segmented control.</summary>
    private static void FacilityOutputSelector(SceneObject section, SettingsScreen view)
    {
        // The row is 124 high but keeps the default caption height of 68, so icon and caption stay
        // in the top part and the track fits below them, from 66 to 112.
        Row<SettingsEntry>(section, "Output Display", "settings_section/game/output_display", Cash, "$", out var row, 124);
        var track = Box("Track", row, 18, 66, ListWidth - 36, 46, Track, 23).SceneObject;
        // The track is 424 wide; taking off 4 units at each end leaves 416, or about 138.7 for
        // each of the three segments. They start at 4, 142.7 and 281.3, and the last ends at 420.
        // The divisor is fixed at 3, so a fourth state would need it changed too.
        var width = (ListWidth - 36 - 8) / 3f;
        var states = new[] { (FacilityOutputState.cycle, "settings_section/game/output_cycle"), (FacilityOutputState.minute, "settings_section/game/output_minute"), (FacilityOutputState.hour, "settings_section/game/output_hour") };
        for (var i = 0; i < states.Length; i++)
        {
            var (state, key) = states[i];
            // The image is added here because both the toggle's background and the button's target
            // graphic below refer to it.
            var segment = At("Output " + state, track, 4 + i * width, 4, width, 38).With<Image>(img => img.CornerRadius = 19);
            var caption = Text("Caption", segment, 0, 0, width, 38, Loc(key), 19, Color.White, bold: true);
            var toggle = segment.AddComponent<FacilityStateToggle>();
            toggle.state = state;
            toggle.screen = view;
            toggle.background = segment.GetComponent<Image>();
            toggle.caption = caption;
            toggle.selectedColor = Fill;
            // Zero alpha lets the track show through the segments that are not chosen, so only a
            // chosen one looks like a raised pill.
            toggle.unselectedColor = Color.White.WithAlpha(0f);
            toggle.selectedTextColor = RowInk;
            toggle.unselectedTextColor = Muted;
            // Called after the state, the graphics and the colours are set, so the first drawing
            // has them to work with.
            toggle.Refresh();
            var button = segment.AddComponent<Button>();
            button.TargetGraphic = toggle.background;
            // The listener is bound to this segment's own toggle, which carries its state, so the
            // handler needs no index from the loop.
            button.OnClick.AddListener(toggle.ToggleFacilityOutput);
            // SettingsScreen.RefreshFacilityToggles goes through this list; a segment left out of
            // it would not be redrawn with the others.
            view.facilityStateToggles.Add(toggle);
        }
    }

    /// <summary>
    /// Combines rows driven by the view (cloud id, notifications) with rows that get no field on
    /// it, such as the sound switches and the downloads row.
    /// </summary>
    public static SceneObject BuildOptionsSettings()
    {
        // Room for the sound, notification and account sections; the list scrolls when a device shows more accounts.
        var root = Frame(UIConstants.popup_options_settings, "settings_section/options/title", out var view, out var list, OptionsHeight);

        Header(list, "settings_section/options/sound");
        var sound = Section(list, "Sound");
        // The bus is assigned once ToggleRow has returned, which is after SettingsToggle.Build has
        // added the component and called its Refresh. These switches are not kept on the view, so
        // its OnStart does not initialise them.
        ToggleRow<FmodBusToggle>(sound, "Music", "settings_section/options/music", Upgrade, "♪").bus = FmodAudioSystem.BUS_MUSIC;
        ToggleRow<FmodBusToggle>(sound, "Sound Effects", "settings_section/options/sound_effects", Customers, "♫").bus = FmodAudioSystem.BUS_SFX;

        NotificationSection(list, view);

        Header(list, "settings_section/options/account");
        var account = Section(list, "Account");
        CloudIdRow(account, view);
        // The view is not passed in: its OnStart searches its children for
        // SettingsCloudAuthenticator components when its list is still empty.
        AccountRows.Build(account);

        Header(list, "settings_section/options/downloads");
        OptionalAssetsRow.Build(Section(list, "Downloads"));

        root.SetActive(true);
        return root;
    }

    /// <summary>Shown on Android 13 and later only: the permission's state and the one action that fits it.</summary>
    private static void NotificationSection(SceneObject list, SettingsScreen view)
    {
        // Header and card share one holder so that a single SetActive on notificationRootObject
        // hides both; a header placed straight in the list would stay behind. The fitter takes the
        // height from the visible content, which is why the size set below has a height of 0.
        var holder = UIObject.Create("Notification Section", list)
            .With<VerticalLayoutGroup>(g => { g.Spacing = 0; g.ChildForceExpandHeight = false; g.ChildControlWidth = false; g.ChildAlignment = ChildAlignment.UpperCenter; })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        holder.RequireRectTransform().SizeDelta = new System.Numerics.Vector2(ListWidth, 0);
        Header(holder, "settings_section/options/notifications");
        var section = Section(holder, "Notifications");
        Row<SettingsEntry>(section, "Notifications", "settings_section/options/notifications_row", Full, "!", out var row, 116, captionHeight: 60);
        // The three descriptions occupy the same rectangle, and the two buttons below share one
        // place as well. They rely on SettingsScreen.RefreshNotificationSection to show one
        // description and one button at a time; otherwise they would be drawn over each other.
        view.enabledDescription = Text("Enabled", row, 72, 54, ListWidth - 72 - 24, 50, Loc("settings_section/options/notifications_enabled"), 17, RowMuted, alignment: TextHorizontalAlignment.Left).SceneObject;
        view.disabledDescription = Text("Disabled", row, 72, 54, ListWidth - 72 - 24, 50, Loc("settings_section/options/notifications_disabled"), 17, RowMuted, alignment: TextHorizontalAlignment.Left).SceneObject;
        view.goToSettingsDescription = Text("Go To Settings", row, 72, 54, ListWidth - 72 - 24, 50, Loc("settings_section/options/notifications_denied"), 17, RowMuted, alignment: TextHorizontalAlignment.Left).SceneObject;
        view.goToSettingButton = RowButton(row, "settings_section/options/open_settings", Accent, view.GoToSettings).SceneObject;
        view.enableNotificationButton = RowButton(row, "settings_section/options/enable", AdButton, view.RequestNotificationPermission).SceneObject;
        view.notificationRootObject = holder;
    }

    /// <summary>The player's cloud id, small, under its caption, with a copy button.</summary>
    private static void CloudIdRow(SceneObject section, SettingsScreen view)
    {
        // The caption sits higher, so the id fits beneath it.
        Row<SettingsEntry>(section, "Cloud Id", "settings_section/options/cloud_id", Diamond, "#", out var row, 84, captionHeight: 56);
        // Left empty until the view's RefreshCloudID writes the id. Its width of 460 - 72 - 130 =
        // 258 ends it at x 330, short of the copy button, which starts at 342.
        view.playFabIDLabel = Text("Id", row, 72, 46, ListWidth - 72 - 130, 28, "", 16, RowMuted, alignment: TextHorizontalAlignment.Left);
        var copy = PillButton("Copy", row, ListWidth - 118, 20, 100, 44, Accent, Loc("settings_section/options/copy"), 18, out _);
        copy.OnClick.AddListener(view.CopyCloudID);
    }

    /// <summary>
    /// Link and mail rows decide for themselves whether to show, so the number of visible rows
    /// depends on the remote variables; the section cards close up around hidden ones.
    /// </summary>
    public static SceneObject BuildSupportSettings()
    {
        var root = Frame(UIConstants.popup_support_settings, "settings_section/support/title", out var view, out var list);

        Header(list, "settings_section/support/help");
        var help = Section(list, "Help");
        Row<SettingsEntry>(help, "Contact Support", "settings_section/support/contact_support", Collect, "✉", out var contact);
        TapRow(contact, view.ContactSupport);
        // The badge starts at x 364, left of the chevron that TapRow draws from 410, and is
        // centred in the 68-high row: (68 - 30) / 2 = 19.
        MailBadge.Attach<ZendeskIndicator>(contact, ListWidth - 96, (RowHeight - 30) / 2);
        Row<SettingsEntry>(help, "FAQ", "settings_section/support/faq", Customers, "?", out var faq);
        TapRow(faq, SettingsScreen.GetFAQ);
        LinkRow(help, "Guide", "settings_section/support/guide", OrphanConstants.settingsLinkGuide, Upgrade, "i");
        LinkRow(help, "Community", "settings_section/support/community", OrphanConstants.settingsLinkCommunity, Accent, "✪");

        Header(list, "settings_section/support/privacy");
        var privacy = Section(list, "Privacy");
        LinkRow(privacy, "Privacy Policy", "settings_section/support/privacy_policy", OrphanConstants.urlPrivacyPolicy, Fill, "◆");
        LinkRow(privacy, "Terms", "settings_section/support/terms", OrphanConstants.urlTermOfServices, Fill, "§");
        // The variable named here decides whether the row shows, while GenericGDPRRequest reads
        // its variable by itself when the player agrees. The two names must stay the same, or a
        // row could show for one link and open another. The row below has the same tie with
        // DeleteAccountRequest.
        MailRow(privacy, "Data Request", "settings_section/support/data_request", OrphanConstants.gdprGenericRequestEmail, view.GenericGDPRRequest, Diamond, "@");
        MailRow(privacy, "Delete Account Request", "settings_section/support/delete_account_request", OrphanConstants.deletionGenericRequestEmail, view.DeleteAccountRequest, Full, "@");

        Header(list, "settings_section/support/about");
        var about = Section(list, "About");
        LinkRow(about, "Credits", "settings_section/support/credits", OrphanConstants.settingsLinkCredits, Cash, "♥");
        Row<SettingsEntry>(about, "Game Version", "settings_section/support/version_caption", Muted, "v", out var version);
        // Stays empty until the view's OnStart writes the localized version text into it.
        view.gameVersionLabel = Text("Version", version, ListWidth - 200, 0, 180, RowHeight, "", 18, RowMuted, alignment: TextHorizontalAlignment.Right);

        Header(list, "settings_section/delete/header");
        var danger = Section(list, "Danger");
        Row<SettingsEntry>(danger, "Delete Everything", "settings_section/delete/row", Danger, "✕", out var delete);
        // This opens the confirmation prompt and deletes nothing itself.
        RowButton(delete, "settings_section/delete/button", Danger, () => GameUI.Spawn(UIConstants.popup_delete_everything));

        root.SetActive(true);
        return root;
    }

    /// <summary>A row that opens the link a remote variable holds; it hides when the variable holds none that is safe.</summary>
    private static void LinkRow(SceneObject section, string name, string captionKey, string variable, Color colour, string glyph)
    {
        var link = Row<SettingsDataLink>(section, name, captionKey, colour, glyph, out var row);
        // Must be set before the row's OnStart, which looks the variable up under this key and
        // hides the row if no link resolves.
        link.orphanKey = variable;
        TapRow(row, link.OpenURLFromOrphanVariables_InBrowser);
    }

    /// <summary>A data-request row: it asks first, then opens the mail link; hidden while the variable holds no safe link.</summary>
    private static void MailRow(SceneObject section, string name, string captionKey, string variable, Action ask, Color colour, string glyph)
    {
        var link = Row<SettingsDataLink>(section, name, captionKey, colour, glyph, out var row);
        link.orphanKey = variable;
        // The SettingsDataLink serves just to hide the row here; the tap goes to the ask action,
        // not to one of the link's own open methods.
        TapRow(row, ask);
    }
}
