/*
 * Plays two mail scenarios against the started game with scripted pointer input. Each test first
 * lays out a list of waits, taps, screenshots and callbacks, and Capture then plays them against
 * the window, so anything a callback stores may be asserted only after Capture. The helpers look
 * up popups, rows and buttons afresh on each call, because the scene changes between steps. The
 * letters a test sends are kept as objects, and those same objects later identify rows and open
 * popups. Waits carry a limit in frames.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Main;

/// <summary>
/// The mail as a player meets it: the menu button's badge counts the unread letters; the menu opens the mail
/// list; a notice is read and deleted, a gift letter claimed into the reward popup, the welcome letter and the
/// first start's letter from the engagement campaign read and closed, and the badge clears. An important letter opens over the main screen by itself.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MailWindowTests
{
    /// <summary>
    /// The longest wait, in frames, for the main screen to report itself loaded; both tests begin
    /// with it.
    /// </summary>
    private const int StartFrames = 260;
    /// <summary>
    /// Used both for the gift that is sent and for the expected balance at the end, so the two
    /// can't drift apart.
    /// </summary>
    private const int Diamonds = 15;
    private static readonly Vector2 rest = new(270, 20);

    /// <summary>
    /// Finds the first button with exactly this object name that is active in the hierarchy, or
    /// null. Without a parent it searches the whole scene. That also happens when a caller passes
    /// Letter?.SceneObject while no letter is open, so the steps wait for the letter before asking
    /// for its buttons.
    /// </summary>
    private static SceneObject? ButtonNamed(string name, SceneObject? under = null) =>
        (under?.GetComponentsInChildren<Button>() ?? EngineObject.FindObjectsOfType<Button>())
            .FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy)?.SceneObject;

    /// <summary>
    /// Looked up on each read, so null means that no mail list is shown at that moment; the waits
    /// use this to detect closing.
    /// </summary>
    private static MailPopup? List => Shown<MailPopup>();

    private static MailLetterPopup? Letter => Shown<MailLetterPopup>();

    /// <summary>
    /// Goes from a letter to the object to tap: the "Row Face" child of the row that holds it. Rows
    /// already destroyed are skipped, since the list may still hold them. Null when the list is
    /// closed or has no such row.
    /// </summary>
    private static SceneObject? Row(BasicMailLetter? letter) =>
        List?.letters.FirstOrDefault(r => r.IsAlive && r.letter == letter)?.SceneObject.FindChild("Row Face");

    private static MainScreenIndicator? MenuBadge => Find<MainScreenIndicator>();

    /// <summary>
    /// True only if the badge's root is active and its label is exactly the count in invariant
    /// digits. A missing badge gives false, so it can be polled before the main screen exists.
    /// </summary>
    private static bool MenuBadgeShows(int count) =>
        MenuBadge is { indicatorRoot.ActiveInHierarchy: true } badge && badge.IndicatorLabel?.text == count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds a letter to the running mail system and hands back the same object for later
    /// comparisons. It needs MailSystem.instance, so call it from a script callback once the game
    /// is up. A refused letter fails the test here instead of as a later timeout.
    /// </summary>
    private static BasicMailLetter Send(string title, string body, List<Awardable>? gifts = null, string? autoDisplay = null)
    {
        var letter = new MailLetter { titleText = title, bodyText = body, awardables = gifts, autoDisplayLocation = autoDisplay };
        Assert.True(MailSystem.instance!.AddPersistentLetter(letter), "the letter was refused: " + title);
        return letter;
    }

    [SkippableFact]
    public void The_menu_opens_the_mail_where_letters_are_read_deleted_and_claimed_and_the_badge_clears()
    {
        using var window = WindowSession.Open("mail");
        var script = new TapScript(window.StartGame(), rest);
        // Assigned by the callback below and captured by the later lambdas, which therefore see
        // the letters only when the script is played, not while it is being laid out.
        BasicMailLetter? notice = null, gift = null, welcome = null, firstStart = null;
        double diamondsBefore = 0;

        script.Until("the main screen", () => Find<MainScreenView>() is { isLoaded: true }, StartFrames);
        // Both built-in letters must be listed before the next callback picks them out with
        // Single.
        script.Until("the welcome letter and the first start's letter", () => MailPopup.ListedLetters().Count >= 2, 600);
        script.At(() =>
        {
            // The backend's welcome letter and the campaign's first-start letter: here they are read and closed, their gifts left for later.
            welcome = MailPopup.ListedLetters().Single(l => l.guid == Guid.Parse(Platform.Services.LocalTitleNews.WELCOME_LETTER_GUID));
            // Works only while exactly two letters are listed; a third would make Single throw.
            // Both built-in letters are therefore picked before the test sends its own.
            firstStart = MailPopup.ListedLetters().Single(l => l != welcome);
            notice = Send("Runway works tonight", "The north runway closes from 2 am for resurfacing. Flights keep landing on the south runway.");
            gift = Send("A thank-you from the crew", "You kept the terminal running through the storm. Here is something for the next expansion.",
                [new Awardable("currency", Diamonds, null, "diamonds")]);
            // Read before anything is claimed, so the later difference is what the walk through
            // the mail brought in.
            diamondsBefore = GameState.current.wallet[Currency.diamonds];
        });
        // Two built-in letters plus the notice and the gift, all unread: 2 + 2 = 4.
        script.Until("the menu badge to show 4", () => MenuBadgeShows(4), 60);
        script.Shot("mail-0-menu-badge.png");

        script.Tap("the menu button", () => ButtonNamed("Menu Button"));
        script.Until("the menu", () => Shown<MenuPopup>() is not null, 90);
        script.Step(20);
        script.Tap("the menu's mail button", () => ButtonNamed("menu/mail"));
        script.Until("the mail list", () => List is { letters.Count: 4 }, 90);
        script.Step(30);
        script.Shot("mail-1-list.png");

        script.Tap("the notice's row", () => Row(notice));
        script.Until("the notice", () => Letter?.letter == notice, 90);
        script.Step(20);
        script.Shot("mail-2-notice.png");
        script.Tap("the notice's delete button", () => ButtonNamed("Action", Letter?.SceneObject));
        // Deletion must show in three places: the letter popup is gone, the mail system no longer
        // finds the guid, and the list has dropped from 4 rows to 3.
        script.Until("the notice to be deleted", () => Letter is null && MailSystem.instance!.FindLetterWithGUID(notice!.guid) is null && List?.letters.Count == 3, 90);

        script.Tap("the gift letter's row", () => Row(gift));
        script.Until("the gift letter", () => Letter?.letter == gift, 90);
        script.Step(20);
        script.Shot("mail-3-gift-letter.png");
        // The same "Action" button that deleted the notice claims here, because this letter
        // carries a gift.
        script.Tap("the gift letter's claim button", () => ButtonNamed("Action", Letter?.SceneObject));
        script.Until("the reward popup", () => Shown<RewardPopup>() is not null, 120);
        script.Step(40);
        script.Shot("mail-4-reward.png");
        // Advances the reward popup by tapping it until its continue button appears. From then on
        // the target is null, so the remaining rounds only let frames pass. Twelve rounds of 25
        // frames leave at least 300 frames for the presentation.
        for (var i = 0; i < 12; i++)
        {
            script.TapWhileThere("the reward popup", () => ButtonNamed("Continue Button") is null ? Shown<RewardPopup>()?.SceneObject : null);
            script.Step(25);
        }
        script.Tap("the reward popup's continue button", () => ButtonNamed("Continue Button"));
        // The claimed gift letter leaves the list too, taking it from 3 rows to 2.
        script.Until("the reward popup to close", () => Shown<RewardPopup>() is null && List is { letters.Count: 2 }, 180);

        script.Tap("the welcome letter's row", () => Row(welcome));
        script.Until("the welcome letter", () => Letter?.letter == welcome, 90);
        script.Step(20);
        script.Shot("mail-5-welcome.png");
        script.Tap("the letter's close button", () => ButtonNamed("Close X", Letter?.SceneObject));
        // Closing marks the letter read but doesn't delete it, unlike the notice, so the check
        // asks the mail system for its read state.
        script.Until("the welcome letter to be read", () => Letter is null && MailSystem.instance!.IsLetterRead(welcome!), 90);
        script.Tap("the first start's letter's row", () => Row(firstStart));
        script.Until("the first start's letter", () => Letter?.letter == firstStart, 90);
        script.Step(20);
        script.Tap("the letter's close button", () => ButtonNamed("Close X", Letter?.SceneObject));
        script.Until("the first start's letter to be read", () => Letter is null && MailSystem.instance!.IsLetterRead(firstStart!), 90);
        script.Step(10);
        script.Shot("mail-6-read.png");
        script.Tap("the list's close button", () => ButtonNamed("Close", List?.SceneObject));
        // Letters remain in the mail, yet the badge root goes inactive: it follows unread letters,
        // not the number kept.
        script.Until("the badge to clear", () => List is null && MenuBadge is { indicatorRoot.ActiveInHierarchy: false }, 90);
        script.Step(10);
        script.Shot("mail-7-badge-cleared.png");
        var diamondsAfter = 0.0;
        script.At(() => diamondsAfter = GameState.current.wallet[Currency.diamonds]);

        script.Capture(window);

        // Exactly 15 more diamonds. The built-in letters were closed without claiming, so their
        // gifts must not show up in the balance.
        Assert.Equal(diamondsBefore + Diamonds, diamondsAfter);
        Assert.Null(MailSystem.instance?.FindLetterWithGUID(gift!.guid));
    }

    [SkippableFact]
    public void An_important_letter_opens_by_itself_over_the_main_screen_and_is_read_once_closed()
    {
        using var window = WindowSession.Open("mail-important");
        var script = new TapScript(window.StartGame(), rest);
        BasicMailLetter? important = null;

        script.Until("the main screen", () => Find<MainScreenView>() is { isLoaded: true }, StartFrames);
        // One visible letter is enough here, as the callback below handles however many there are.
        script.Until("the welcome letter", () => MailSystem.instance!.allVisibleLetters.Any(), 600);
        script.Step(20);
        script.At(() =>
        {
            // The welcome letter is important too; this player has read it already.
            foreach (var letter in MailSystem.instance!.allVisibleLetters) MailSystem.instance.MarkLetterAsRead(letter);
            // Opened before the letter is sent, so that this lock can't be what holds the letter
            // back.
            LockedContentSystem.instance!.UnlockContent(ImportantMailSpawner.DEFAULT_CONTENT_LOCK);
            // The display location is what sets this letter apart from those in the other test,
            // which are sent without one and opened by tapping a row.
            important = Send("Your new control tower is ready", "The tower crew has moved in. Claim your opening gift!",
                [new Awardable("currency", 5, null, "diamonds")], autoDisplay: UIConstants.screen_main);
        });
        // No tap comes before this wait, so the letter can only have opened by itself.
        script.Until("the important letter", () => Letter?.letter == important, 120);
        script.Step(30);
        script.Shot("mail-8-important.png");
        script.Tap("the letter's close button", () => ButtonNamed("Close X", Letter?.SceneObject));
        // Checks the scene and the UI system separately: the popup must no longer be shown, and no
        // entity may remain under its id.
        script.Until("the important letter to close", () => Letter is null && UISystem.instance!.GetEntityByID(UIConstants.popup_mail_letter) is null, 90);
        script.Step(10);
        var read = false;
        // Queried while the script is still playing and kept for the assertion after Capture. The
        // gift was never claimed, so closing alone has to mark the letter read.
        script.At(() => read = MailSystem.instance!.IsLetterRead(important!));

        script.Capture(window);

        Assert.True(read, "the important letter was not marked read");
    }
}
