/*
 * Runs the mail popups, badges and automatic letter prompts inside a playing game and checks them
 * through the views, the mail system, the wallet and the recorded popups. The constructor starts
 * the game, waits for the backend, swaps the device clock for one the test sets and empties the
 * mailbox. Tests then add letters with Letter and Add, open screens with Open or OpenLetter, and
 * call Run, since the screens react as frames pass. The game systems and the clock are reached
 * through static members, so Dispose must release the game and restore the clock.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Mail;

/// <summary>
/// The mail screens on the game's own systems: the list and its rows, the letter with its claim or delete
/// button, the unread badge and the letters that open by themselves, on a clock the test moves.
/// </summary>
public sealed class MailScreenTests : IDisposable
{
    /// <summary>
    /// A letter's category is one of these airport ids, or empty for a general letter shown at both
    /// airports.
    /// </summary>
    private const string Home = "1_regional", Island = "lte_island";

    /// <summary>
    /// Letter ages and time windows are counted from this fixed moment, so the expected texts do
    /// not depend on the day of the run.
    /// </summary>
    private static readonly DateTimeOffset start = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly TimeProvider previousClock = DeviceClock.source;
    private readonly StepClock clock = new(start);
    // Without the tutorial, whose scenes would hold the player's attention.
    private readonly PlayingGame game = new(systems => systems.GetComponent<Vantor.Storyboard.StoryboardSystem>()!.Enabled = false);
    private readonly UIRecorder ui;

    public MailScreenTests()
    {
        // The popup templates must be registered before a test spawns a mail screen by its id.
        MailPopupTemplates.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
        // The backend has to finish first; a letter delivered after the mailbox is emptied would
        // upset the counts in the tests.
        Assert.True(game.Game.RunUntilBackendQuiet());
        // The game has started on the previous clock. From here on device time stands still unless
        // a test sets it.
        DeviceClock.source = clock;
        // The backend's welcome letter is its own test's; this mailbox starts empty.
        foreach (var letter in Mail.allLetters.ToList()) Mail.RemoveLetter(letter);
    }

    public void Dispose()
    {
        // The recorder watches the game's host, so it goes first. The clock is restored last, so
        // the game still shuts down on the test's time.
        ui.Dispose();
        game.Dispose();
        DeviceClock.source = previousClock;
    }

    /// <summary>
    /// Only the current time and the time zone are replaced. UTC as the local zone keeps results
    /// the same on machines in other zones.
    /// </summary>
    private sealed class StepClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;

        public override DateTimeOffset GetUtcNow() => Now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>A letter whose sender refuses the claim.</summary>
    private sealed class RefusedLetter : BasicMailLetter
    {
        /// <summary>
        /// Answers at once and grants nothing, so a test can follow the refusal without a backend.
        /// </summary>
        public override void Claim(Action<bool>? callback) => callback?.Invoke(false);
    }

    private static MailSystem Mail => MailSystem.instance!;

    /// <summary>
    /// Advances the game by frames, not by device time; the clock stays where the test put it.
    /// </summary>
    private void Run(int frames = 2) => game.Game.Host.RunFrames(frames);

    /// <summary>
    /// Builds a letter without adding it to the mailbox. A gift is 5 diamonds, and endsIn adds a
    /// rule that closes the window that long after the start: 40 minutes gives 12:40 on the start
    /// day. Pass into to fill a letter of another class, such as RefusedLetter.
    /// </summary>
    private static BasicMailLetter Letter(string title, string category = "", bool gift = false, TimeSpan? endsIn = null, string? autoDisplay = null, BasicMailLetter? into = null)
    {
        var letter = into ?? new MailLetter();
        letter.titleText = title;
        letter.bodyText = title + " body";
        letter.category = category;
        letter.autoDisplayLocation = autoDisplay;
        if (gift) letter.awardables = [new Awardable("currency", 5, null, "diamonds")];
        if (endsIn is { } span)
            letter.timeWindowRules = [new TimeWindowRuleModel { kind = nameof(NoLaterThanAbsolute), arg = (start.UtcDateTime + span).ToString("MM/dd/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) }];
        return letter;
    }

    /// <summary>
    /// Sets the clock back while the letter is added, so that it counts as received then, and
    /// returns the clock to the start. With two hours given, the letter is stamped 10:00 and is two
    /// hours old when the screens open.
    /// </summary>
    private BasicMailLetter Add(BasicMailLetter letter, TimeSpan? receivedAgo = null)
    {
        clock.Now = start - (receivedAgo ?? TimeSpan.Zero);
        Assert.True(Mail.AddPersistentLetter(letter));
        clock.Now = start;
        return letter;
    }

    /// <summary>
    /// Spawning only begins the opening, so this waits up to 120 frames for the view to be visible,
    /// then runs two more before handing it over. The cast fails if the id belongs to another view
    /// type.
    /// </summary>
    private T Open<T>(string id, SmartDictionary? arguments = null) where T : UIEntityView
    {
        var controller = GameUI.Spawn(id, arguments)!;
        Assert.True(game.Game.Host.RunUntil(() => controller.state == UIEntityState.visible, 120), id + " did not open");
        Run();
        return (T)controller.entity!;
    }

    private MailLetterPopup OpenLetter(BasicMailLetter letter) =>
        Open<MailLetterPopup>(UIConstants.popup_mail_letter, new SmartDictionary { [MailLetterPopup.ARG_LETTER] = letter });

    private static string? TextOf(AnyTextLabel? label) => label?.text;

    private static MailPopup? OpenList() => UISystem.instance!.GetEntityByID(UIConstants.popup_mail)?.entity as MailPopup;

    [Theory]
    [InlineData(Home, new[] { "new home", "general n", "general a", "general b", "old general" })]
    [InlineData(Island, new[] { "new island", "general n", "general a", "general b", "old general" })]
    public void The_list_shows_this_airports_and_general_letters_newest_first_keeping_the_mail_order_among_equals(string airport, string[] titles)
    {
        Add(Letter("old general"), TimeSpan.FromDays(3));
        Add(Letter("general a"), TimeSpan.FromHours(2));
        Add(Letter("new home", Home));
        Add(Letter("new island", Island));
        Add(Letter("general b"), TimeSpan.FromHours(2));
        // Equal dates keep the mail system's order: letters of the run before saved ones.
        clock.Now = start - TimeSpan.FromHours(2);
        Assert.True(Mail.AddNonPersistentLetter(Letter("general n")));
        clock.Now = start;
        GameState.current.currentAirportID = airport;

        var list = Open<MailPopup>(UIConstants.popup_mail);

        // The other airport's new letter is left out. The rest run from age zero through the three
        // letters of two hours to the one of three days.
        Assert.Equal(titles, list.letters.Select(r => r.letter!.titleText));
        Assert.False(list.noMailRoot!.ActiveSelf);
        // No letter has been read, so the badge's count must equal the number of rows; the badge
        // and the list have to filter by airport alike.
        Assert.Equal(titles.Length, MailIndicator.CountUnreadMail());
    }

    [Fact]
    public void An_empty_list_shows_its_note_and_a_removed_letters_row_leaves_while_new_letters_wait()
    {
        var first = Add(Letter("first"));
        var list = Open<MailPopup>(UIConstants.popup_mail);
        Assert.False(list.noMailRoot!.ActiveSelf);

        // The rows are settled when the list opens. Once the first letter is removed no row is
        // left and the note appears, although this letter is waiting in the mailbox.
        Add(Letter("arrived while open"));
        Mail.RemoveLetter(first);
        Run();

        Assert.Empty(list.letters);
        Assert.True(list.noMailRoot.ActiveSelf);
        // The row must also be gone from the scene, not just from the popup's own list.
        Assert.Empty(list.letterContainer!.GetComponentsInChildren<LetterListEntry>());
    }

    [Theory]
    // Days, hours and minutes of the time left; only what is there, minutes always.
    [InlineData(2 * 24 * 60 + 3 * 60, "Expires in 2d 3h 0m")]
    [InlineData(40, "Expires in 40m")]
    [InlineData(5 * 60 + 7, "Expires in 5h 7m")]
    [InlineData(-1, "")]
    public void A_row_shows_the_time_left_in_its_window(int minutesLeft, string expected)
    {
        // A negative number stands for a letter without a window, whose label stays empty.
        Add(Letter("timed", endsIn: minutesLeft < 0 ? null : TimeSpan.FromMinutes(minutesLeft)));

        var row = Open<MailPopup>(UIConstants.popup_mail).letters.Single();

        Assert.Equal(expected, TextOf(row.expirationLabel));
    }

    [Theory]
    [InlineData(25 * 60, "1d ago")]
    [InlineData(3 * 60 + 20, "3h ago")]
    [InlineData(59, "59m ago")]
    public void A_row_shows_the_letters_age_and_follows_the_clock(int minutesAgo, string expected)
    {
        // The age uses its largest unit and is rounded down: 3 hours 20 minutes reads 3h and 25
        // hours reads 1d.
        Add(Letter("aged"), TimeSpan.FromMinutes(minutesAgo));

        var row = Open<MailPopup>(UIConstants.popup_mail).letters.Single();
        Assert.Equal(expected, TextOf(row.dateLabel));

        // Two more days turn 59 minutes into 2d and 25 hours into 3d, so the text changes even in
        // the case that already counted days.
        clock.Now += TimeSpan.FromDays(2);
        Run();
        Assert.EndsWith("d ago", TextOf(row.dateLabel));
        Assert.NotEqual(expected, TextOf(row.dateLabel));
    }

    [Fact]
    public void A_letter_from_outside_reaches_the_labels_escaped_with_only_localizer_references_expanded()
    {
        var letter = Letter("<color=red>Free</color> gems");
        // The bracketed key is a localizer reference and must turn into its text, "Claim", while
        // the markup around it stays plain text.
        letter.bodyText = "Tap <link=shop>here</link> for [mail/claim]!";
        Add(letter);

        var view = (FullLetterView)OpenLetter(letter).letterView!;

        // Wrapping each opening bracket by itself is enough to stop a tag from forming; the
        // closing brackets stay as they are.
        Assert.Equal("<noparse><</noparse>color=red>Free<noparse><</noparse>/color> gems", TextOf(view.titleLabel));
        Assert.Equal("Tap <noparse><</noparse>link=shop>here<noparse><</noparse>/link> for Claim!", TextOf(view.bodyLabel));
        var shown = (Label)view.bodyLabel!.component!;
        // Also asks the label as laid out: no link may be found at its centre.
        Assert.False(shown.TryGetLinkAt(shown.SceneObject.RequireRectTransform().WorldRect.Center, out _));
    }

    [Fact]
    public void A_letters_own_header_replaces_the_drawn_one_and_a_picture_that_cannot_be_fetched_keeps_it()
    {
        var letter = (MailLetter)Letter("pictured");
        // The header names a bundled picture and the footer one that does not exist, so both
        // outcomes show in one letter.
        letter.textureURLs = new() { ["header"] = "asset://Bundles/tutorial/characters/captain_head.png", ["footer"] = "asset://Mail/no_such_footer.png" };
        Add(letter);
        var view = (FullLetterView)OpenLetter(letter).letterView!;
        // Read before the fetches have run their course, as the colour the failed footer must
        // keep.
        var drawnFooter = view.footerImage!.Color;

        Assert.True(game.Game.Host.RunUntil(() => view.headerImage!.Sprite is not null, 120), "the letter's header never came");
        // The header's arrival says nothing about the footer, so a few more frames give a wrong
        // change time to show.
        Run(10);

        // White leaves the picture's own colours untinted.
        Assert.Equal(Engine.Mathematics.Color.White, view.headerImage!.Color);
        Assert.Null(view.footerImage.Sprite);
        Assert.Equal(drawnFooter, view.footerImage.Color);
    }

    [Fact]
    public void A_second_tap_on_a_row_while_its_letter_opens_opens_no_second_letter()
    {
        var letter = Add(Letter("tap me twice"));
        Add(Letter("other"));
        Run();
        var rows = Open<MailPopup>(UIConstants.popup_mail).letters;

        rows.First(r => r.letter == letter).Click();
        // No frame runs between the clicks, and this one is on another row, so the block has to
        // cover the whole list and not just the row first tapped.
        rows.First(r => r.letter != letter).Click();
        Run(30);

        var open = UISystem.instance!.entityControllers.Where(c => c.initData.id == UIConstants.popup_mail_letter).ToList();
        Assert.Equal(letter, Assert.Single(open).arguments.GetValue<BasicMailLetter?>(MailLetterPopup.ARG_LETTER, null));
    }

    [Fact]
    public void Closing_a_letter_marks_it_read_its_row_fades_and_the_badge_drops()
    {
        var letter = Add(Letter("read me"));
        Add(Letter("other"));
        // The badge sits on a bare scene object, so the menu itself need not be open.
        var badge = MailBadge.Attach<MainScreenIndicator>(new SceneObject("Menu"), 0, 0);
        Run();
        Assert.Equal(2, badge.Value);
        var row = Open<MailPopup>(UIConstants.popup_mail).letters.First(r => r.letter == letter);

        OpenLetter(letter)._Despawn();
        // Despawning takes some frames; the read mark and the row are checked only after the
        // letter's controller is gone.
        Assert.True(game.Game.Host.RunUntil(() => UISystem.instance!.GetEntityByID(UIConstants.popup_mail_letter) is null, 120));
        Run();

        Assert.True(Mail.IsLetterRead(letter));
        // The list stayed open under the letter, so this is the same row object, updated in place.
        Assert.Equal(LetterListEntry.ReadAlpha, row.entryCanvasGroup!.Alpha);
        Assert.Equal(1, badge.Value);
    }

    [Theory]
    [InlineData(MailSystem.MESSAGE_LETTER_READ, true, true)]
    [InlineData(Vantor.UISystem.MESSAGE_ENTITY_DESPAWNED, false, true)]
    [InlineData(Orvia.Economy.VaultCapacityAwardableHandler.MESSAGE_VAULT_CAPACITY_CHANGED, false, true)]
    [InlineData("goalCompleted", false, false)]
    public void The_badges_count_again_on_their_messages_the_menu_badge_also_on_popups_closing_and_the_vault(string message, bool mailBadge, bool menuBadge)
    {
        // At home both letters count. On the island only the general one does, so a badge that
        // still shows 2 has ignored the message and one that shows 1 has counted again.
        Add(Letter("home only", Home));
        Add(Letter("general"));
        var mail = MailBadge.Attach<MailIndicator>(new SceneObject("Mail Row"), 0, 0);
        var menu = MailBadge.Attach<MainScreenIndicator>(new SceneObject("Menu"), 0, 0);
        Assert.Equal((2, 2), (mail.Value, menu.Value));
        // Away from home the home letter is not counted, but only a refresh finds that out.
        GameState.current.currentAirportID = Island;

        Messenger.Dispatch(message);

        Assert.Equal((mailBadge ? 1 : 2, menuBadge ? 1 : 2), (mail.Value, menu.Value));
    }

    [Fact]
    public void Delete_removes_a_letter_without_rewards_even_when_its_claim_says_no_and_its_row_goes()
    {
        // The letter has no rewards, so its button reads Delete. Its own Claim would answer false,
        // and the letter must leave all the same.
        var letter = Add(Letter("notice", into: new RefusedLetter()));
        var list = Open<MailPopup>(UIConstants.popup_mail);
        var popup = OpenLetter(letter);
        Assert.Equal("Delete", TextOf(((FullLetterView)popup.letterView!).actionLabel));

        popup.Claim();
        Run(30);

        Assert.Null(Mail.FindLetterWithGUID(letter.guid));
        Assert.Empty(list.letters);
        Assert.Null(UISystem.instance!.GetEntityByID(UIConstants.popup_mail_letter));
    }

    [Fact]
    public void Claim_grants_the_merged_rewards_closes_the_letter_and_shows_them_in_the_reward_popup()
    {
        var letter = Letter("gift", gift: true);
        // Same currency as the gift's 5 diamonds, so the two awards must arrive as one entry of
        // 12.
        letter.awardables!.Add(new Awardable("currency", 7, null, "diamonds"));
        Add(letter);
        // Read before the claim, because the player may already own diamonds; only the difference
        // is checked.
        var diamonds = GameState.current.wallet[Orvia.Economy.Currency.diamonds];
        var popup = OpenLetter(letter);
        Assert.Equal("Claim", TextOf(((FullLetterView)popup.letterView!).actionLabel));

        popup.Claim();
        Run(30);

        Assert.Equal(diamonds + 12, GameState.current.wallet[Orvia.Economy.Currency.diamonds]);
        Assert.Null(Mail.FindLetterWithGUID(letter.guid));
        // The recorder remembers popups that have since closed, so this shows that the wait popup
        // did appear, and the next check that it went away.
        Assert.Contains(UIConstants.popup_simple_wait, ui.OpenedIDs);
        Assert.Null(UISystem.instance!.GetEntityByID(UIConstants.popup_simple_wait));
        var rewards = (IEnumerable<Awardable>)ui.ArgumentsOf(UIConstants.popup_reward)[RewardPopupBase.ARG_REWARDS]!;
        Assert.Equal(12, rewards.Single().quantity);
    }

    [Fact]
    public void A_second_tap_on_claim_while_the_popup_leaves_grants_nothing_more()
    {
        var letter = Add(Letter("gift", gift: true));
        var diamonds = GameState.current.wallet[Orvia.Economy.Currency.diamonds];
        var popup = OpenLetter(letter);

        popup.Claim();
        // Called before a frame has run, so the popup still exists and must itself turn the second
        // claim away. The wallet rises by 5, not 10.
        popup.Claim();
        Run(30);

        Assert.Equal(diamonds + 5, GameState.current.wallet[Orvia.Economy.Currency.diamonds]);
        Assert.Single(ui.Opened, c => c.id == UIConstants.popup_reward);
    }

    [Fact]
    public void A_refused_claim_only_closes_the_wait_and_keeps_the_letter_and_its_popup()
    {
        var letter = Add(Letter("refused", gift: true, into: new RefusedLetter()));
        var popup = OpenLetter(letter);

        popup.Claim();
        Run(30);

        Assert.NotNull(Mail.FindLetterWithGUID(letter.guid));
        Assert.Null(UISystem.instance!.GetEntityByID(UIConstants.popup_simple_wait));
        // The very same popup must still be open, not a new one for the same letter.
        Assert.Same(popup, UISystem.instance.GetEntityByID(UIConstants.popup_mail_letter)?.entity);
        Assert.DoesNotContain(UIConstants.popup_reward, ui.OpenedIDs);
        // The player may try again.
        popup.Claim();
        Run(5);
        // The recorder counts openings over the whole run: one wait for the refused claim and one
        // for the retry, so a refusal must not leave the popup blocked.
        Assert.Equal(2, ui.Opened.Count(c => c.id == UIConstants.popup_simple_wait));
    }

    /// <summary>
    /// Gives the letter only while its popup is fully visible; during opening or closing, or with
    /// no popup, the result is null. Waiting on it therefore waits for the opening to finish.
    /// </summary>
    private BasicMailLetter? Showing() =>
        UISystem.instance!.GetEntityByID(UIConstants.popup_mail_letter) is { state: UIEntityState.visible } controller
            ? controller.arguments[MailLetterPopup.ARG_LETTER] as BasicMailLetter
            : null;

    /// <summary>
    /// Waits until the popup is really gone, so the next wait starts with no letter open.
    /// </summary>
    private void CloseShowing()
    {
        UISystem.instance!.DespawnID(UIConstants.popup_mail_letter);
        Assert.True(game.Game.Host.RunUntil(() => UISystem.instance.GetEntityByID(UIConstants.popup_mail_letter) is null, 120));
        Run();
    }

    /// <summary>
    /// Goes through the conditions one by one: the content lock, then the main screen, then one
    /// letter after the other. Nothing may open until both conditions hold, and letters already
    /// shown must not come back.
    /// </summary>
    [Fact]
    public void An_important_letter_opens_on_the_main_screen_once_a_run_and_only_once_its_content_is_open()
    {
        using var analytics = new AnalyticsCapture();
        var spawner = new SceneObject("Spawner").AddComponent<ImportantMailSpawner>();
        spawner.userAttentionPriority = 25;
        spawner.contentLock = "test/mail_lock";
        Run();
        var early = Add(Letter("early", autoDisplay: "screen_main"));
        Run();
        // The spawner has seen a letter meant for the main screen, but its content is still
        // locked.
        Assert.Empty(spawner.lettersShownThisSession);

        LockedContentSystem.instance!.UnlockContent("test/mail_lock");
        // This letter names no screen to open on and the next belongs to the other airport, so
        // neither may open by itself.
        Add(Letter("plain"));
        Add(Letter("elsewhere", Island, autoDisplay: "screen_main"));
        var later = Add(Letter("later", autoDisplay: "screen_main"));
        Run(10);
        // They wait for the main screen.
        Assert.DoesNotContain(UIConstants.popup_mail_letter, ui.OpenedIDs);
        // Reporting the main screen to the monitor is enough to meet the letters' required view;
        // the screen itself is not opened.
        UISystem.instance!.primaryDistractionMonitor!.AddView(UIConstants.screen_main);

        Assert.True(game.Game.Host.RunUntil(() => Showing() == early, 120), "the early letter did not open");
        var shown = ui.Opened.Last(c => c.id == UIConstants.popup_mail_letter);
        // The prompt flag marks an automatic opening, the priority is the spawner's 25, and the
        // required view comes from the letter's own display location.
        Assert.Equal((true, 25, UIConstants.screen_main),
            (shown.arguments.GetValue(MailLetterPopup.ARG_IS_PROMPT, false), shown.initData.userAttentionPriority, shown.initData.requiredCurrentViews!.Single().originalString));
        CloseShowing();
        Assert.True(game.Game.Host.RunUntil(() => Showing() == later, 120), "the later letter did not open");
        CloseShowing();
        // A new arrival makes the spawner look again. The count must stay at 2, since this letter
        // names no screen and the earlier two were shown already.
        Add(Letter("another"));
        Run(30);

        Assert.Equal(2, ui.Opened.Count(c => c.id == UIConstants.popup_mail_letter));
        Assert.True(Mail.IsLetterRead(early) && Mail.IsLetterRead(later));
        // Each automatic opening is a prompt put before the player.
        Assert.Equal(2, analytics.Named(Orvia.Analytics.OrviaAnalyticsObserver.EVENT_PROMPT_TRIGGERED)
            .Count(e => (string?)e["prompt_reason"] == MailLetterPopup.PROMPT_REASON_IMPORTANT_LETTER && (string?)e["prompt_id"] == UIConstants.popup_mail_letter));
    }

    [Fact]
    public void Every_row_that_the_scrolled_list_may_leave_out_whole_draws_within_its_bounds()
    {
        Add(Letter("plain"));
        // The gift and the deadline make this row draw more than the plain one, so both kinds of
        // row are measured.
        Add(Letter("with a gift and a deadline", gift: true, endsIn: TimeSpan.FromDays(2)));
        var list = Open<MailPopup>(UIConstants.popup_mail);

        var (declared, breaches) = DrawingBoundsAudit.Check(list.SceneObject, Engine.UI.UISystem.Of(game.Game.Host.Runtime).TextMeasurer);

        // Both rows must have taken part in the audit; without this check, an audit that found no
        // rows would report no breaches and pass.
        Assert.Equal(2, declared);
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }
}
