/*
 * Holds the string ids that callers pass to GameUI.Spawn, GameUI.SpawnQuestion and
 * GameUI.DespawnID to name a UI entity. Nothing here opens an entity or checks that a record
 * exists for an id; the values are plain compile-time text with no state behind them. The
 * constants come first, and the All list then repeats them by hand in the same order. The compiler
 * does not tie the two together, so adding or removing an id means editing both places, or code
 * that walks All will miss it.
 */
namespace Orvia.Frontend;

/// <summary>
/// The ids of every screen, popup, overlay and tutorial entity the code opens. Each value equals its
/// name, so code and the UI entity records share one vocabulary.
/// </summary>
public static class UIConstants
{
    /// <summary>
    /// Ids that share a beginning are still separate entities, not one entity with options: this
    /// one and popup_simple_okay_no_wrap are opened and closed under their own full text. Because
    /// these are constants, another assembly copies the value when it is compiled and must be
    /// rebuilt after a value changes.
    /// </summary>
    public const string popup_simple_okay = "popup_simple_okay";
    public const string popup_simple_okay_no_wrap = "popup_simple_okay_no_wrap";
    public const string popup_simple_wait = "popup_simple_wait";
    public const string popup_simple_wait_shade = "popup_simple_wait_shade";
    /// <summary>
    /// When a popup is opened through GameUI.SpawnQuestion, the callback gets true if the "answer"
    /// argument is true or the view is a SimplePopup whose result is true. With neither, closing it
    /// counts as a no.
    /// </summary>
    public const string popup_simple_yes_no = "popup_simple_yes_no";
    public const string popup_menu = "popup_menu";
    public const string popup_map_requirements = "popup_map_requirements";
    /// <summary>
    /// Stands apart from the other popup_simple_ ids, after two unrelated ones, so that group is
    /// not one unbroken run in All; pick it out by prefix, not by position.
    /// </summary>
    public const string popup_simple_okay_cost_variant = "popup_simple_okay_cost_variant";
    public const string screen_main = "screen_main";
    /// <summary>
    /// Begins with "fake_", so a StartsWith("screen_") test skips it, while a
    /// Contains("screen_main") test matches both this id and screen_main.
    /// </summary>
    public const string fake_screen_main = "fake_screen_main";
    /// <summary>
    /// The prefix does not settle the layer. OrviaUILayers puts notifiers in the HUD layer and
    /// full-screen overlays in Overlays, and it is the record that names the layer, so do not
    /// derive one from "overlay_".
    /// </summary>
    public const string overlay_goal_complete_notifier = "overlay_goal_complete_notifier";
    public const string overlay_achievement_complete_notifier = "overlay_achievement_complete_notifier";
    public const string overlay_leaderboard_notifier = "overlay_leaderboard_notifier";
    /// <summary>
    /// Carries the "screen_" prefix although OrviaUILayers describes the bottom bar as part of HUD,
    /// not Screens. Closing the tabs opened from it goes by the UITagConstants.BottomBarTab tag
    /// rather than by this prefix.
    /// </summary>
    public const string screen_bottombar = "screen_bottombar";
    public const string screen_boost = "screen_boost";
    public const string screen_staff = "screen_staff";
    /// <summary>
    /// UITemplatePath.Of turns this into "UI/screen_shop", the path its template is registered
    /// under. Changing the value moves that path too, so the record naming the template has to
    /// change with it.
    /// </summary>
    public const string screen_shop = "screen_shop";
    public const string screen_map = "screen_map";
    public const string screen_world_map = "screen_world_map";
    public const string screen_aircraft = "screen_aircraft";
    public const string screen_spin_wheel = "screen_spin_wheel";
    public const string popup_welcome_back = "popup_welcome_back";
    public const string popup_pir = "popup_pir";
    public const string popup_staff_details = "popup_staff_details";
    public const string popup_reward = "popup_reward";
    public const string popup_event_ended_reward = "popup_event_ended_reward";
    public const string popup_login_failed = "popup_login_failed";
    public const string popup_notification_prompt = "popup_notification_prompt";
    public const string popup_rate_us = "popup_rate_us";
    public const string popup_gdpr_consent = "popup_gdpr_consent";
    public const string popup_marlune_consent = "popup_marlune_consent";
    public const string popup_map_upgrade = "popup_map_upgrade";
    public const string popup_map_facility_upgrade = "popup_map_facility_upgrade";
    public const string popup_download_consent_prompt = "popup_download_consent_prompt";
    /// <summary>
    /// The shared prefix grants nothing by itself: a shop item's "confirmationPopup" may open a
    /// record out of the queue only if the record has the UITagConstants.ShopConfirmationPopup tag.
    /// A new confirmation id therefore needs that tag on its record as well.
    /// </summary>
    public const string popup_shop_confirmation_medium_widgets = "popup_shop_confirmation_medium_widgets";
    public const string popup_shop_confirmation_bundle = "popup_shop_confirmation_bundle";
    public const string popup_shop_confirmation_timewarp = "popup_shop_confirmation_timewarp";
    public const string popup_shop_confirmation_rotating_staff = "popup_shop_confirmation_rotating_staff";
    public const string popup_shop_confirmation_suitcase = "popup_shop_confirmation_suitcase";
    /// <summary>
    /// Interstitials are outside the confirmation group. A test for "popup_shop_" would take in
    /// both, nine ids in all: five confirmations and four interstitials.
    /// </summary>
    public const string popup_shop_interstitial_offer = "popup_shop_interstitial_offer";
    public const string popup_shop_interstitial_offer_card = "popup_shop_interstitial_offer_card";
    public const string popup_shop_interstitial_aircraft_deal = "popup_shop_interstitial_aircraft_deal";
    public const string popup_shop_interstitial_event_missing_rewards = "popup_shop_interstitial_event_missing_rewards";
    public const string popup_rank_up = "popup_rank_up";
    public const string popup_mail = "popup_mail";
    public const string popup_mail_letter = "popup_mail_letter";
    /// <summary>
    /// Settings screens are closed together after a language change through the
    /// UITagConstants.Settings tag, so the "_settings" ending alone does not include an entity in
    /// that.
    /// </summary>
    public const string popup_game_settings = "popup_game_settings";
    public const string popup_options_settings = "popup_options_settings";
    public const string popup_support_settings = "popup_support_settings";
    /// <summary>
    /// The second "popup" is part of the id; shortening it would no longer match the record.
    /// </summary>
    public const string popup_aircraft_popup = "popup_aircraft_popup";
    public const string popup_cloud_conflict = "popup_cloud_conflict";
    public const string popup_staff_upsell_upgrade = "popup_staff_upsell_upgrade";
    public const string popup_facility_details = "popup_facility_details";
    public const string popup_goal_details = "popup_goal_details";
    public const string popup_vault = "popup_vault";
    public const string popup_save_cleared = "popup_save_cleared";
    public const string popup_aircraft_upgrade_preview = "popup_aircraft_upgrade_preview";
    public const string popup_aircraft_collection = "popup_aircraft_collection";
    public const string popup_aircraft_unlocked = "popup_aircraft_unlocked";
    public const string popup_event_preview = "popup_event_preview";
    /// <summary>
    /// This text is also the beginning of popup_event_ended_reward and
    /// popup_event_ended_leaderboard, so compare whole ids; a StartsWith test would match all
    /// three.
    /// </summary>
    public const string popup_event_ended = "popup_event_ended";
    public const string popup_language_select = "popup_language_select";
    public const string popup_leaderboard_milestone = "popup_leaderboard_milestone";
    public const string popup_aircraft_upgrade_popup = "popup_aircraft_upgrade_popup";
    public const string popup_quit_game = "popup_quit_game";
    public const string popup_event_download_consent = "popup_event_download_consent";
    public const string popup_event_downloading = "popup_event_downloading";
    public const string popup_optional_assets = "popup_optional_assets";
    public const string popup_event_ended_leaderboard = "popup_event_ended_leaderboard";
    public const string popup_credits = "popup_credits";
    public const string popup_banned = "popup_banned";
    public const string popup_event_preview_rules = "popup_event_preview_rules";
    public const string popup_delete_everything = "popup_delete_everything";
    public const string popup_cosmetic_detail = "popup_cosmetic_detail";
    public const string popup_passport_list = "popup_passport_list";
    public const string popup_airport_record = "popup_airport_record";
    public const string popup_chat_test = "popup_chat_test";
    public const string popup_lazy_scroll_rect_test = "popup_lazy_scroll_rect_test";
    public const string overlay_time_debugger = "overlay_time_debugger";
    public const string overlay_guilds_debugger = "overlay_guilds_debugger";
    public const string overlay_loading = "overlay_loading";
    public const string overlay_requirements_block = "overlay_requirements_block";
    public const string overlay_fade_in_out = "overlay_fade_in_out";
    public const string overlay_gachapon_details = "overlay_gachapon_details";
    public const string overlay_pir_debugger = "overlay_pir_debugger";
    public const string overlay_remote_snapshot = "overlay_remote_snapshot";
    public const string overlay_aircraft_slideup = "overlay_aircraft_slideup";
    public const string overlay_every_character = "overlay_every_character";
    public const string tut_skit = "tut_skit";
    public const string tut_overlay = "tut_overlay";
    /// <summary>
    /// Sits among the "tut_" ids but has the "popup_" prefix, so a "tut_" filter finds three ids
    /// and leaves this one out.
    /// </summary>
    public const string popup_tutorial_done = "popup_tutorial_done";
    /// <summary>
    /// The last of 92 ids, at index 91 in All. An id declared after it belongs at the end of that
    /// list too, to keep both orders equal.
    /// </summary>
    public const string tut_avatar_select = "tut_avatar_select";

    /// <summary>Every id, in declaration order.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        popup_simple_okay,
        popup_simple_okay_no_wrap,
        popup_simple_wait,
        popup_simple_wait_shade,
        popup_simple_yes_no,
        popup_menu,
        popup_map_requirements,
        popup_simple_okay_cost_variant,
        screen_main,
        fake_screen_main,
        overlay_goal_complete_notifier,
        overlay_achievement_complete_notifier,
        overlay_leaderboard_notifier,
        screen_bottombar,
        screen_boost,
        screen_staff,
        screen_shop,
        screen_map,
        screen_world_map,
        screen_aircraft,
        screen_spin_wheel,
        popup_welcome_back,
        popup_pir,
        popup_staff_details,
        popup_reward,
        popup_event_ended_reward,
        popup_login_failed,
        popup_notification_prompt,
        popup_rate_us,
        popup_gdpr_consent,
        popup_marlune_consent,
        popup_map_upgrade,
        popup_map_facility_upgrade,
        popup_download_consent_prompt,
        popup_shop_confirmation_medium_widgets,
        popup_shop_confirmation_bundle,
        popup_shop_confirmation_timewarp,
        popup_shop_confirmation_rotating_staff,
        popup_shop_confirmation_suitcase,
        popup_shop_interstitial_offer,
        popup_shop_interstitial_offer_card,
        popup_shop_interstitial_aircraft_deal,
        popup_shop_interstitial_event_missing_rewards,
        popup_rank_up,
        popup_mail,
        popup_mail_letter,
        popup_game_settings,
        popup_options_settings,
        popup_support_settings,
        popup_aircraft_popup,
        popup_cloud_conflict,
        popup_staff_upsell_upgrade,
        popup_facility_details,
        popup_goal_details,
        popup_vault,
        popup_save_cleared,
        popup_aircraft_upgrade_preview,
        popup_aircraft_collection,
        popup_aircraft_unlocked,
        popup_event_preview,
        popup_event_ended,
        popup_language_select,
        popup_leaderboard_milestone,
        popup_aircraft_upgrade_popup,
        popup_quit_game,
        popup_event_download_consent,
        popup_event_downloading,
        popup_optional_assets,
        popup_event_ended_leaderboard,
        popup_credits,
        popup_banned,
        popup_event_preview_rules,
        popup_delete_everything,
        popup_cosmetic_detail,
        popup_passport_list,
        popup_airport_record,
        popup_chat_test,
        popup_lazy_scroll_rect_test,
        overlay_time_debugger,
        overlay_guilds_debugger,
        overlay_loading,
        overlay_requirements_block,
        overlay_fade_in_out,
        overlay_gachapon_details,
        overlay_pir_debugger,
        overlay_remote_snapshot,
        overlay_aircraft_slideup,
        overlay_every_character,
        tut_skit,
        tut_overlay,
        popup_tutorial_done,
        tut_avatar_select,
    ];
}
