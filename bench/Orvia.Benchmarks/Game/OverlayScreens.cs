using Engine.Mathematics;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// A screen the frame mode measures: opened by a tap on a button of that name, or by the game's own call for the
/// popups and the developer menu, which no bottom-bar button opens; <see cref="Close"/> puts it away after its frames.
/// </summary>
internal sealed record MeasuredScreen(ScreenFrames Frames, string? Button = null, Func<bool>? Open = null, Action? Close = null);

/// <summary>The late game's popups and the developer menu, each over the main screen, as the frame mode measures them.</summary>
internal static class OverlayScreens
{
    public const int Letters = 200;

    public static IEnumerable<MeasuredScreen> All() =>
    [
        new(new ScreenFrames($"mail list, {Letters} letters"), Open: OpenMail, Close: CloseMail),
        new(new ScreenFrames("home airport's record, every achievement"), Open: OpenRecord, Close: () => GameUI.DespawnID(UIConstants.popup_airport_record)),
        new(new ScreenFrames("game settings popup"), Open: () => GameUI.Spawn(UIConstants.popup_game_settings) is not null, Close: () => GameUI.DespawnID(UIConstants.popup_game_settings)),
        new(new ScreenFrames("developer menu"), Open: () => ShowDeveloperMenu(true), Close: () => ShowDeveloperMenu(false)),
    ];

    private static readonly List<BasicMailLetter> added = [];

    private static bool OpenMail()
    {
        if (MailSystem.instance is not { } mail) return false;
        for (var i = 0; i < Letters; i++)
        {
            var letter = new BasicMailLetter { titleText = $"Flight report {i + 1}", bodyText = "Every gate kept its slot today. Well done, chief." };
            mail.AddPersistentLetter(letter);
            added.Add(letter);
        }
        return GameUI.Spawn(UIConstants.popup_mail) is not null;
    }

    private static void CloseMail()
    {
        GameUI.DespawnID(UIConstants.popup_mail);
        // The letters leave with the list, so the play that follows holds the late game's own mail.
        if (MailSystem.instance is { } mail) foreach (var letter in added) mail.RemoveLetter(letter);
        added.Clear();
    }

    private static bool OpenRecord()
    {
        var white = new Color(1f, 1f, 1f, 1f);
        return GameUI.Spawn(UIConstants.popup_airport_record, PassportItem.RecordArguments(OrviaEventTagCategory.REGIONAL_AIRPORT_ID,
            new Color(0.18f, 0.32f, 0.62f, 1f), null, white, new Color(1f, 0.8f, 0.2f, 1f), white, new Color(0.5f, 0.5f, 0.55f, 1f))) is not null;
    }

    private static bool ShowDeveloperMenu(bool shown)
    {
        if (!DebugUI.exists) return false;
        DebugUI.instance!.isUIVisible = shown;
        return true;
    }
}
