/*
 * Pins how the mail system accepts, hides, replaces, claims, saves and loads letters. The tests
 * act on `Mail`, then compare its letter lists with the messages sent, the log and the saved data.
 * What `Saved()` returns is handed to a later `Mail.LoadData`, so a restart is played as a save
 * followed by a load on the same `Mail`. Time windows are judged by the shared `clock`, so a test
 * moves it before the call that should notice.
 */
using Engine.Diagnostics;

namespace Vantor.Tests.Mail;

public class MailSystemTests : MailFixture
{
    /// <summary>
    /// Expected alike for an unmet condition, a window that is over and a deleted GUID. The
    /// spelling has to stay as it is logged, or the log checks no longer match.
    /// </summary>
    private const string Refused = "[MailSystem] Could not add letter because it's expired, deleted, or it's conditions are not met";

    /// <summary>
    /// Each row changes one thing on an otherwise acceptable letter. A missing format or an empty
    /// platform list sets no limit, while text that is not a version refuses the letter instead of
    /// being ignored. The window rows need the fixture's time to lie between noon on 9 June and
    /// noon on 11 June 2026: the first window is over, and the second has yet to open, which does
    /// not refuse a letter.
    /// </summary>
    public static TheoryData<string, Action<BasicMailLetter>, bool> Conditions => new()
    {
        { "format 1.0", l => l.mailFormat = "1.0", true },
        { "format 1.0.0", l => l.mailFormat = "1.0.0", true },
        { "no format", l => l.mailFormat = null, true },
        { "format 1.0.1", l => l.mailFormat = "1.0.1", false },
        { "format not a version", l => l.mailFormat = "one", false },
        { "iOS only", l => l.supportedPlatforms = [Platform.iOS], false },
        { "no platforms listed", l => l.supportedPlatforms = [], true },
        { "newer game only", l => l.minGameVersion = "999.0", false },
        { "bound not a version", l => l.maxGameVersion = "soon", false },
        { "closed yesterday for good", l => l.timeWindowRules = [Rule("NoLaterThanAbsolute", "2026-06-09T12:00:00")], false },
        { "opens tomorrow", l => l.timeWindowRules = [Rule("NoEarlierThanAbsolute", "2026-06-11T12:00:00")], true },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_letter_is_added_only_when_its_conditions_hold_and_its_window_is_not_over(string name, Action<BasicMailLetter> change, bool added)
    {
        var letter = Letter(name);
        change(letter);

        Assert.Equal(added, Mail.AddPersistentLetter(letter));

        // The held letters, the message and the warning must agree with the returned value: a
        // refusal leaves nothing behind and announces nothing.
        Assert.Equal(added ? 1 : 0, Mail.allLetters.Count());
        Assert.Equal(added ? 1 : 0, Count(MailSystem.MESSAGE_LETTER_ADDED));
        Assert.Equal(!added, Log.Contains(Refused, LogLevel.Warning));
    }

    [Fact]
    public void A_window_that_opens_tomorrow_is_held_but_hidden_and_an_unknown_time_hides_without_refusing()
    {
        var later = Letter("later", Rule("NoEarlierThanAbsolute", "2026-06-11T12:00:00"));
        var over = Letter("over", Rule("NoLaterThanAbsolute", "2026-06-09T12:00:00"));
        var plain = Letter("plain");
        Mail.AddPersistentLetter(later);
        Mail.AddPersistentLetter(plain);
        Assert.Equal([plain], Mail.allVisibleLetters);

        // Without a time, no window can be judged. The letter whose window closed yesterday is
        // therefore accepted, but it stays hidden, and the clean-up removes nothing until the time
        // is known again.
        clock.currentTime = null;
        Assert.True(Mail.AddPersistentLetter(over));
        Assert.Equal([plain], Mail.allVisibleLetters);
        Assert.Equal(0, Mail.RemoveExpiredLetters());

        // Two days on it is 12 June: "later" opened on the 11th and shows, while "over" is now
        // known to have ended and is the one letter removed.
        clock.currentTime = Now.AddDays(2);
        Assert.Equal(1, Mail.RemoveExpiredLetters());
        Assert.Equal([later, plain], Mail.allVisibleLetters);
    }

    [Fact]
    public void A_letter_with_a_held_guid_replaces_it_at_the_end_keeping_its_received_date()
    {
        var first = Letter("first");
        first.dateReceived = new DateTime(2020, 1, 1);
        Mail.AddPersistentLetter(first);
        // Read back after the add, so the comparison below holds whatever the add did to the date.
        var received = first.dateReceived;
        Mail.AddPersistentLetter(Letter("other"));
        // The copy carries the GUID of `first`, which is what makes the next add a replacement and
        // not a third letter.
        var replacement = new BasicMailLetter(first) { titleText = "replacement" };

        Assert.True(Mail.AddNonPersistentLetter(replacement));

        // The replacement is listed ahead of "other" although it was added last, so this list is
        // not in plain order of adding.
        Assert.Equal(["replacement", "other"], Mail.allLetters.Select(l => l.titleText));
        Assert.Equal(received, replacement.dateReceived);
        var saved = Saved().LoadObject<List<BasicMailLetter>?>(MailSystem.SAVE_KEY_PERSISTENT_LETTERS, null)!;
        // Replacing a persistent letter with a non-persistent one also takes the old copy out of
        // the save, and no removal message is sent for it.
        Assert.Equal(["other"], saved.Select(l => l.titleText));
        Assert.Equal(0, Count(MailSystem.MESSAGE_LETTER_REMOVED));
    }

    [Fact]
    public void A_claim_grants_once_removes_every_copy_and_its_guid_is_never_added_again()
    {
        var letter = Letter();
        Mail.AddPersistentLetter(letter);
        Mail.AddNonPersistentLetter(new BasicMailLetter(letter));
        var answers = new List<bool>();

        Mail.FindLetterWithGUID(letter.guid)!.Claim(answers.Add);
        // Claims through the first object although the letter is already gone from the system. It
        // still answers true, but a second removal message must not follow.
        letter.Claim(answers.Add);

        Assert.Equal([true, true], answers);
        Assert.Equal(("letter", "BasicMailLetter", letter.guid.ToString("D")), grants[0]);
        Assert.Empty(Mail.allLetters);
        Assert.Equal(1, Count(MailSystem.MESSAGE_LETTER_REMOVED));

        var saved = Saved();
        // The deleted GUID has to come back from the save, otherwise the add below would bring a
        // claimed letter back.
        Mail.LoadData(saved);
        Assert.Contains(letter.guid, saved.LoadObject<List<Guid>?>(MailSystem.SAVE_KEY_DELETED_GUIDS, null)!);
        Assert.False(Mail.AddPersistentLetter(new BasicMailLetter(letter)));
        Assert.True(Log.Contains(Refused, LogLevel.Warning));
    }

    [Fact]
    public void A_letter_without_attachments_or_without_an_awarder_is_not_claimed()
    {
        var empty = Letter();
        empty.awardables = [];
        var full = Letter();
        Mail.AddPersistentLetter(empty);
        Mail.AddPersistentLetter(full);
        // `full` has attachments, so the missing awarder is what makes its claim answer false.
        // Both letters must stay held, or their contents would be lost.
        ServiceProvider.DefaultProvider.RemoveService<IAwarder>();
        var answers = new List<bool>();

        empty.Claim(answers.Add);
        full.Claim(answers.Add);

        Assert.Equal([false, false], answers);
        Assert.Equal(2, Mail.allLetters.Count());
        Assert.Empty(grants);
    }

    [Fact]
    public void Reading_twice_tells_twice_and_the_read_state_outlives_the_letter()
    {
        var letter = Letter();
        Mail.AddPersistentLetter(letter);

        Mail.MarkLetterAsRead(letter);
        Mail.MarkLetterAsRead(letter);
        // The letter is removed before saving, so the read state checked at the end cannot come
        // from a saved letter.
        Mail.RemoveLetter(letter);
        Mail.LoadData(Saved());

        Assert.Equal(2, Count(MailSystem.MESSAGE_LETTER_READ));
        Assert.True(Mail.IsLetterRead(letter));
    }

    [Fact]
    public void A_save_keeps_the_texts_of_the_language_of_saving_and_the_window_evaluation_dates()
    {
        LocalizationSystem.localizer.LoadLanguage("de-DE", []);
        Mail.AddPersistentLetter(new MultiLingualMailLetter
        {
            localizedTitleStrings = [new("de", "Hallo"), new("", "Hello")],
            timeWindowRules = [Rule("NoLaterThanRelative", "3.00:00:00")],
        });
        // Saved while German is loaded, so the title is fixed as "Hallo". After the switch to
        // English the letter comes back as a plain one and no longer follows the language.
        var first = Saved();
        LocalizationSystem.localizer.LoadLanguage("en-US", []);
        clock.currentTime = Now.AddDays(1);

        Mail.LoadData(first);

        var loaded = Assert.Single(Mail.allVisibleLetters);
        Assert.IsType<BasicMailLetter>(loaded);
        Assert.Equal("Hallo", loaded.titleText);
        // Taken after the visible letters were read at one day, so the save holds the date the
        // three-day window counts from. It ends by day 4, before the 4.5 set below; counted afresh
        // at the second load it would run to day 7.5 and the letter would remain.
        var second = Saved();
        // Three days from the first evaluation after loading, not from whenever the next start evaluates it.
        clock.currentTime = Now.AddDays(4.5);
        Mail.LoadData(second);
        Assert.Empty(Mail.allLetters);
        Assert.Equal(1, Count(MailSystem.MESSAGE_LETTER_REMOVED));
    }

    [Fact]
    public void A_letter_added_before_the_load_survives_unless_the_save_deletes_or_holds_its_guid()
    {
        var kept = Letter("kept");
        var claimed = Letter("claimed");
        var held = Letter("held in the save");
        Mail.AddPersistentLetter(claimed);
        Mail.RemoveLetter(claimed);
        Mail.AddPersistentLetter(held);
        var saved = Saved();
        // An empty save is loaded first, so that `saved` arrives after the three adds below, like
        // a load that comes late.
        Mail.LoadData(new PersistentData());
        Mail.AddPersistentLetter(kept);
        Mail.AddPersistentLetter(new BasicMailLetter(claimed));
        // Same GUID as the saved letter but another title, so the final list shows which copy won:
        // the saved one.
        Mail.AddPersistentLetter(new BasicMailLetter(held) { titleText = "added this run" });

        Mail.LoadData(saved);

        Assert.Equal(["held in the save", "kept"], Mail.allLetters.Select(l => l.titleText));
    }

    [Fact]
    public void A_backend_letter_fetched_before_the_load_is_not_replaced_by_its_plain_saved_copy()
    {
        var remote = new Vantor.Cloud.RemoteLetter { awardables = [new Awardable("coins", 1)] };
        Mail.AddPersistentLetter(remote);
        // Set after the add and before the save, so the save holds this date.
        remote.dateReceived = new DateTime(2020, 1, 1);
        var saved = Saved();
        Mail.LoadData(new PersistentData());
        Mail.AddPersistentLetter(remote);

        Mail.LoadData(saved);

        // Checks the instance, not equal content: here the fetched letter wins over its saved
        // copy, unlike a plain letter in the test above.
        Assert.Same(remote, Assert.Single(Mail.allLetters));
        Assert.Equal(new DateTime(2020, 1, 1), remote.dateReceived);
    }

    [Fact]
    public void A_damaged_deleted_list_keeps_its_good_guids_and_logs_the_rest()
    {
        var deleted = Guid.NewGuid();
        var data = new PersistentData();
        // One good GUID, then a number, a text that is no GUID and a null, which make the 3
        // skipped entries in the log. The good one must still block its letter.
        data.SaveObject(MailSystem.SAVE_KEY_DELETED_GUIDS, Newtonsoft.Json.Linq.JArray.Parse($$"""["{{deleted}}", 7, "not a guid", null]"""));

        Mail.LoadData(data);

        Assert.False(Mail.AddPersistentLetter(new BasicMailLetter { guid = deleted }));
        Assert.True(Log.Contains("[MailSystem] Skipped 3 entries of \"mailDeletedGUIDs\" that are not GUIDs", LogLevel.Error));
    }

    [Fact]
    public void An_older_save_s_letters_are_read_once_into_the_new_entries()
    {
        var guid = Guid.NewGuid();
        var older = new PersistentData();
        older.SaveObject(OlderSaveLetters.SAVE_KEY_OLDER_LETTERS, Newtonsoft.Json.Linq.JArray.Parse(
            $$"""[{"id":"{{guid}}","title":"Sorry","body":"Your rewards","isUserDeletable":true,"awardables":[{"kind":"coins","quantity":5}]}]"""));

        Mail.LoadData(older);
        var saved = Saved();

        var letter = Assert.Single(saved.LoadObject<List<BasicMailLetter>?>(MailSystem.SAVE_KEY_PERSISTENT_LETTERS, null)!);
        Assert.Equal((guid, "Sorry", "Your rewards", 5d), (letter.guid, letter.titleText, letter.bodyText, letter.awardables![0].quantity));
        // The old entry must be gone from the new save, otherwise the next load would read the
        // same letters again.
        Assert.False(saved.ContainsKey(OlderSaveLetters.SAVE_KEY_OLDER_LETTERS));
    }
}
