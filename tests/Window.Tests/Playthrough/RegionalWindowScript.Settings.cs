using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Vantor;
using Vantor.Audio;
using static Window.Tests.SceneQuery;

namespace Window.Tests;

/// <summary>
/// Done once each, from the calm main screen after the first rank: in the settings the player picks another avatar,
/// then mutes the music in the options and turns it on again; and opens the developer menu with Tab, types a filter
/// into it and closes it with Tab.
/// </summary>
internal sealed partial class RegionalWindowScript
{
    public const string ChosenAvatar = "avatar_003";
    public const string DebugFilter = "deal";
    private const uint TabKeysym = 0xff09;
    private const string Rows = "Card/Rows/Content/";

    /// <summary>The music bus was seen muted by the switch, then playing again.</summary>
    public bool musicMutedAndBack { get; private set; }

    /// <summary>The filter the developer menu showed once typed.</summary>
    public string? debugMenuFilterShown { get; private set; }

    /// <summary>The settings or the developer menu still to be visited: the play does not end before.</summary>
    private bool OnceTripsPending() => withTrips && (!musicMutedAndBack || debugMenuFilterShown is null);

    private static SettingsScreen? SettingsPopup(string id) =>
        EngineObject.FindObjectsOfType<SettingsScreen>().FirstOrDefault(v => v.IsAlive && v.state == UIEntityState.visible && v.name == id);

    private static SceneObject? InSettings(string id, string path) => SettingsPopup(id)?.SceneObject.FindChild(path);

    private static DebugUI? DeveloperMenu => DebugUI.exists ? DebugUI.instance : null;

    private static bool MusicMuted => FmodAudioSystem.instance?.GetBusMuteState(FmodAudioSystem.BUS_MUSIC) == true;

    private PlayerStep? OnceTripStep()
    {
        if ((Airport?.rank ?? 0) < 1) return null;
        // Each is made until it went through: one interrupted at its start is made again a few minutes later.
        if (!musicMutedAndBack && TripDue("settings")) return StartTrip("the settings", SettingsTrip());
        if (debugMenuFilterShown is null && TripDue("debug menu")) return StartTrip("the developer menu", DebugMenuTrip());
        return null;
    }

    private IEnumerable<PlayerStep> SettingsTrip()
    {
        // The game settings: the avatar row's picker, another portrait, done.
        foreach (var step in FromMenu("menu/settings")) yield return step;
        if (tripLost) yield break;
        foreach (var step in Await("the game settings", () => SettingsPopup(UIConstants.popup_game_settings) is not null, 120)) yield return step;
        if (tripLost) yield break;
        yield return PlayerStep.Wait(30);
        if (TapOn("the avatar row's edit button", InSettings(UIConstants.popup_game_settings, Rows + "Player/Avatar/Button")) is not { } edit) yield break;
        yield return edit;
        foreach (var step in Await("the avatar picker", () => Shown<AvatarSelectPopup>() is not null, 120)) yield return step;
        if (tripLost) yield break;
        yield return PlayerStep.Wait(30);
        if (TapOn("the third avatar", Shown<AvatarSelectPopup>()?.SceneObject.FindChild("Card/Avatar " + ChosenAvatar)) is not { } avatar) yield break;
        yield return avatar;
        foreach (var step in Await("the third avatar chosen", () => GameState.current.avatarSpriteName?.originalString == ChosenAvatar, 30)) yield return step;
        if (tripLost) yield break;
        if (TapOn("the avatar picker's done button", Shown<AvatarSelectPopup>()?.SceneObject.FindChild("Card/Close")) is not { } done) yield break;
        yield return done;
        foreach (var step in Await("the picker closed", () => Shown<AvatarSelectPopup>() is null, 120)) yield return step;
        if (tripLost) yield break;
        if (TapOn("the game settings' close button", InSettings(UIConstants.popup_game_settings, "Card/Close")) is not { } closeGame) yield break;
        yield return closeGame;
        foreach (var step in Await("the game settings closed", () => SettingsPopup(UIConstants.popup_game_settings) is null, 120)) yield return step;
        if (tripLost) yield break;

        // The options: the music switched off, photographed, and on again.
        foreach (var step in FromMenu("menu/options")) yield return step;
        if (tripLost) yield break;
        foreach (var step in Await("the options", () => SettingsPopup(UIConstants.popup_options_settings) is not null, 120)) yield return step;
        if (tripLost) yield break;
        yield return PlayerStep.Wait(30);
        SceneObject? Music() => InSettings(UIConstants.popup_options_settings, Rows + "Sound/Music/Toggle");
        if (TapOn("the music switch", Music()) is not { } mute) yield break;
        yield return mute;
        foreach (var step in Await("the music muted", () => MusicMuted, 30)) yield return step;
        if (tripLost) yield break;
        yield return PlayerStep.Wait(10);
        if (ShotOnce("playthrough-settings.png") is { } shot) yield return shot;
        if (TapOn("the music switch again", Music()) is not { } unmute) yield break;
        yield return unmute;
        foreach (var step in Await("the music back", () => !MusicMuted, 30)) yield return step;
        if (tripLost) yield break;
        musicMutedAndBack = true;
        if (TapOn("the options' close button", InSettings(UIConstants.popup_options_settings, "Card/Close")) is not { } closeOptions) yield break;
        yield return closeOptions;
        foreach (var step in Await("the options closed", () => SettingsPopup(UIConstants.popup_options_settings) is null, 120)) yield return step;
    }

    private IEnumerable<PlayerStep> DebugMenuTrip()
    {
        yield return PlayerStep.Key(TabKeysym);
        foreach (var step in Await("the developer menu", () => DeveloperMenu is { isUIVisible: true }, 60)) yield return step;
        if (tripLost) yield break;
        yield return PlayerStep.Wait(10);
        if (TapOn("the developer menu's filter field", DeveloperMenu?.filterInput?.SceneObject) is not { } field) yield break;
        yield return field;
        yield return PlayerStep.Wait(4);
        foreach (var key in PlayerStep.Type(DebugFilter)) yield return key;
        foreach (var step in Await("the typed filter", () => DeveloperMenu?.filterText == DebugFilter, 60)) yield return step;
        if (tripLost) yield break;
        debugMenuFilterShown = DeveloperMenu?.filterText;
        yield return PlayerStep.Wait(10);
        if (ShotOnce("playthrough-debug-menu.png") is { } shot) yield return shot;
        yield return PlayerStep.Key(TabKeysym);
        foreach (var step in Await("the developer menu closed", () => DeveloperMenu is { isUIVisible: false }, 60)) yield return step;
    }
}
