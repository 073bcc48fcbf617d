/*
 * Drives the offer service through calls, dispatched messages and frames, then checks the held
 * list, the recorded announcements and the update count that the scene collects. Setup takes one
 * of two routes: AddOffer goes through the service's own rules for repeats, trimming and
 * announcing, while AddFirst on the offer list plants an offer directly, so the pass under test is
 * the first to judge it. Expected orders run from the front of the list, so the last offer planted
 * comes first. Time moves only when a test sets the clock, so a deadline or reminder falls due
 * exactly where the test puts it.
 */
using Vantor.Offers;

namespace Vantor.Tests.Offers;

/// <summary>Giving, reminding, trimming and revoking offers, and the passes that hand them to the game.</summary>
public class OfferServiceTests : OfferScene
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so these recordings start
    /// empty. The presenter takes part only where a test assigns it as a handler.
    /// </summary>
    private readonly Presenter presenter = new();

    private static Offer Remindable(string id, params string[] categories)
    {
        var offer = Plain(id, categories);
        offer.canRemindSelf = true;
        return offer;
    }

    /// <summary>
    /// The update count gets only a lower bound, one per addition, because the scene starts
    /// counting before the test body runs.
    /// </summary>
    [Fact]
    public void Offers_are_held_newest_first_and_each_addition_is_announced()
    {
        Service.AddOffer(Plain("a"));
        Service.AddOffer(Plain("b"));

        Assert.Equal(["b", "a"], HeldIDs);
        Assert.Equal([("a", false), ("b", false)], Announced.Select(a => (a.Offer.id!.originalString, a.IsReminder)));
        Assert.True(UpdatesSent >= 2);
    }

    [Fact]
    public void A_repeat_that_may_not_remind_replaces_the_held_offer()
    {
        var first = Plain("a");
        var second = Plain("a");
        Service.AddOffer(first);
        Service.AddOffer(second);

        // Both offers share the id "a", so comparing ids could not tell them apart; reference
        // equality shows which object is held.
        Assert.Same(second, Assert.Single(Service.offers));
        Assert.Equal((second, false), Announced[^1]);
    }

    [Fact]
    public void A_repeat_that_may_remind_reminds_the_held_offer_while_it_still_holds()
    {
        Service.reminderHandler = presenter;
        var held = Remindable("a");
        Service.AddOffer(held);
        Service.AddOffer(Remindable("a"));

        Assert.Same(held, Assert.Single(Service.offers));
        // The announcement and the handler must both carry the offer already held, not the repeat
        // that triggered the reminder.
        Assert.Equal((held, true), Announced[^1]);
        Assert.Equal([held], presenter.Reminded);
    }

    [Fact]
    public void A_repeat_that_may_remind_replaces_a_held_offer_whose_requirements_stopped_holding()
    {
        // The requirement answers false from the start, so the held offer fails its check when the
        // repeat arrives, and the repeat takes its place as a new offer rather than a reminder.
        var held = Remindable("a");
        held.requirements.Add(new SwitchRequirement { answer = false });
        Service.AddOffer(held);
        var repeat = Remindable("a");
        Service.AddOffer(repeat);

        Assert.Same(repeat, Assert.Single(Service.offers));
        Assert.Equal((repeat, false), Announced[^1]);
    }

    [Fact]
    public void Adding_an_offer_clears_the_categories_it_replaces_and_ends_its_init_checks()
    {
        Service.AddOffer(Plain("old_starter", "starter"));
        Service.AddOffer(Plain("other", "bundle"));
        // The init requirement has no answer attribute and so reads as true, which lets the offer
        // in. Its delete key matches only "starter", so the "bundle" offer must survive.
        var replacing = Read("<Offer id=\"new_starter\"><InitRequirements><SwitchRequirement /></InitRequirements><DeleteAllOfCategory key=\"starter\" /></Offer>");

        Service.AddOffer(replacing);

        Assert.Equal(["new_starter", "other"], HeldIDs);
        Assert.Empty(replacing.initRequirements);
    }

    [Fact]
    public void An_offer_trimmed_as_soon_as_it_is_added_is_not_announced()
    {
        // With room for zero offers the new one is dropped inside the same AddOffer call, so
        // announcing has to come after trimming.
        Service.maxOfferCount = 0;
        Service.reminderHandler = presenter;

        Service.AddOffer(Plain("a"));

        Assert.Empty(Service.offers);
        Assert.Empty(Announced);
        Assert.Empty(presenter.Reminded);
    }

    [Fact]
    public void Adding_no_offer_as_an_empty_cascade_answers_is_logged_and_changes_nothing()
    {
        Service.AddOffer(Plain("a"));

        Service.AddOffer(null);

        Assert.Equal(["a"], HeldIDs);
        Assert.True(Logged("[OfferService] No offer was given to add"));
    }

    [Fact]
    public void Revoking_an_id_that_is_not_held_answers_false_and_tells_nobody()
    {
        Service.AddOffer(Plain("a"));
        // Adding an offer sends updates of its own, so the count is taken here and only the
        // difference is checked.
        var updates = UpdatesSent;

        Assert.False(Service.RevokeOffer("b"));
        Assert.Equal(updates, UpdatesSent);
        Assert.True(Service.RevokeOffer("a"));
        Assert.Equal(updates + 1, UpdatesSent);
    }

    [Fact]
    public void Revoking_by_a_predicate_removes_every_match_and_tells_listeners_once()
    {
        // "a" and "c" are tagged "drop" and "b" is tagged "keep", so two offers match but only one
        // update may follow. A predicate that matches nothing returns 0 and sends none.
        foreach (var id in new[] { "a", "b", "c" }) Service.AddOffer(Plain(id, id == "b" ? "keep" : "drop"));
        var updates = UpdatesSent;

        Assert.Equal(2, Service.RevokeOffers(o => o.categories.Contains("drop")));
        Assert.Equal(["b"], HeldIDs);
        Assert.Equal(updates + 1, UpdatesSent);
        Assert.Equal(0, Service.RevokeOffers(_ => false));
        Assert.Equal(updates + 1, UpdatesSent);
    }

    /// <summary>
    /// Without a handler both "past_deadline" and "failing" go; with one, "past_deadline" stays.
    /// Without a trusted time nothing may be removed, and the empty array in that row is not used:
    /// the assertion lists all four offers instead.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "keeps_flag_off", "holding" })]
    [InlineData(true, false, new[] { "past_deadline", "keeps_flag_off", "holding" })]
    [InlineData(false, true, new string[0])]
    public void Inactive_offers_go_once_a_trusted_time_is_known_and_deadline_ones_stay_for_a_last_chance(
        bool withLastChanceHandler, bool withoutTime, string[] expected)
    {
        if (withLastChanceHandler) Service.lastChanceHandler = presenter;
        var pastDeadline = Plain("past_deadline");
        // This date is a month before the scene's start time, so the deadline has already passed.
        pastDeadline.requirements.Add(new NoLaterThanAbsolute("2030-02-01T00:00:00"));
        var failing = Plain("failing");
        failing.requirements.Add(new SwitchRequirement { answer = false });
        var keepsFlagOff = Plain("keeps_flag_off");
        keepsFlagOff.requirements.Add(new SwitchRequirement { answer = false });
        keepsFlagOff.deleteFromInactiveRequirements = false;
        // Each offer is pushed to the front, so the array reads oldest to newest and the held
        // order is its reverse.
        foreach (var offer in new[] { Plain("holding"), keepsFlagOff, failing, pastDeadline }) Service.offers.AddFirst(offer);
        if (withoutTime) Clock.currentTime = null;

        Service.RevokeInactiveOffers();

        Assert.Equal(withoutTime ? ["past_deadline", "failing", "keeps_flag_off", "holding"] : expected, HeldIDs);
    }

    [Fact]
    public void When_the_game_has_loaded_inactive_and_extra_offers_go_and_the_passes_begin()
    {
        Service.maxOfferCount = 2;
        var failing = Plain("failing");
        failing.requirements.Add(new SwitchRequirement { answer = false });
        // The list becomes newest, failing, older, oldest. Removing the failing offer before
        // trimming to two leaves newest and older; trimming first would keep newest and failing,
        // and then only newest. The assertion therefore fixes the order of the two steps.
        foreach (var offer in new[] { Plain("oldest"), Plain("older"), failing, Plain("newest") }) Service.offers.AddFirst(offer);
        Assert.False(Service.canCheckReminders);

        Messenger.Dispatch(OfferService.MESSAGE_SYSTEM_LOADER_FINISHED);

        Assert.Equal(["newest", "older"], HeldIDs);
        Assert.True(Service.canCheckReminders);
    }

    [Fact]
    public void The_last_chance_pass_hands_every_offer_that_only_missed_its_deadline_over_once()
    {
        Service.lastChanceHandler = presenter;
        foreach (var (id, canLastChance) in new[] { ("one", true), ("two", true), ("not_allowed", false) })
        {
            var offer = Plain(id);
            offer.canLastChance = canLastChance;
            // The requirement is taken from a parsed offer so that the one-hour limit is read from
            // its attribute; each offer gets its own instance.
            offer.requirements.Add(Read("<Offer><Requirements><NoLaterThanRelative time=\"01:00:00\" /></Requirements></Offer>").requirements[0]);
            Service.offers.AddFirst(offer);
            // This evaluates the limit for the first time at 10:00, so it runs out at 11:00. The
            // clock is later set to exactly that moment, which must already count as too late.
            Assert.True(offer.areAllRequirementsMet);
        }
        Service.CheckForRemindersOrLastChance();
        Assert.Empty(presenter.LastChances);

        Clock.currentTime = Start.AddHours(1);
        Service.CheckForRemindersOrLastChance();
        // The repeated pass would list an offer twice if the service did not remember what it had
        // handed over. "not_allowed" misses the same deadline but is kept out by its flag.
        Service.CheckForRemindersOrLastChance();

        Assert.Equal(["two", "one"], presenter.LastChances.Select(o => o.id!.originalString));
        Assert.All(Service.offers, o => Assert.False(o.areAllRequirementsMet));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_reminder_pass_presents_one_due_reminder(bool withHandler)
    {
        if (withHandler) Service.reminderHandler = presenter;
        foreach (var id in new[] { "first", "second" })
        {
            // Only the one-hour reminder falls due in this test; the five-day one remains, so the
            // count at the end shows whether the first was consumed.
            var offer = Read($"<Offer id=\"{id}\"><RemindAtRelative time=\"01:00:00\" /><RemindAtRelative time=\"5.00:00:00\" /></Offer>");
            Service.offers.AddFirst(offer);
        }
        // This pass at 10:00 gives the relative reminders their starting point, so the clock must
        // not move before it. Whatever it announces is cleared below.
        Service.CheckForRemindersOrLastChance();
        Clock.currentTime = Start.AddHours(1);
        Announced.Clear();

        Service.CheckForRemindersOrLastChance();
        Assert.Equal(["second"], Announced.Select(a => a.Offer.id!.originalString));
        Service.CheckForRemindersOrLastChance();
        // Two offers are due and each pass presents one, so this third pass has nothing left to
        // present and must not repeat a reminder.
        Service.CheckForRemindersOrLastChance();

        Assert.Equal([("second", true), ("first", true)], Announced.Select(a => (a.Offer.id!.originalString, a.IsReminder)));
        Assert.All(Service.offers, o => Assert.True(o.hasReminded));
        // A presenter consumes what it showed; without one the service does at once.
        Assert.All(Service.offers, o => Assert.Equal(withHandler ? 2 : 1, o.reminders.Count));
        Assert.Equal(withHandler ? ["second", "first"] : [], presenter.Reminded.Select(o => o.id!.originalString));
    }

    [Fact]
    public void The_passes_run_every_frame_only_when_asked_to_and_only_once_the_game_has_loaded()
    {
        // A delay of zero is due as soon as it is checked, so only the missing load message can
        // hold it back during the first two frames.
        Service.offers.AddFirst(Read("<Offer id=\"a\"><RemindAtRelative time=\"00:00:00\" /></Offer>"));
        Service.checkRemindersOnUpdate = true;
        Host.RunFrames(2);
        Assert.Empty(Announced);

        Messenger.Dispatch(OfferService.MESSAGE_SYSTEM_LOADER_FINISHED);
        Host.RunFrames(2);

        Assert.Equal([("a", true)], Announced.Select(a => (a.Offer.id!.originalString, a.IsReminder)));
    }

    [Fact]
    public void Saving_and_loading_an_empty_list_keeps_an_empty_list()
    {
        var document = new PersistentData();
        Service.SaveData(document);
        var saved = JsonSerializer.DeserializeObject<PersistentData>(JsonSerializer.SerializeObject(document));
        // Planted after saving, so it is absent from the document; loading has to replace the held
        // list rather than add to it.
        Service.offers.AddFirst(Plain("stale"));

        Assert.Equal(PersistentLoadResolution.successful, Service.LoadData(saved));
        // The null default separates an empty list stored under the key from a key that was never
        // written, since Assert.Empty fails on null.
        Assert.Empty(saved.LoadObject<List<string>?>(OfferService.SAVE_KEY, null)!);
        Assert.Empty(Service.offers);
    }

    [Fact]
    public void Saved_offers_come_back_in_order_as_they_were()
    {
        Service.AddOffer(Read("<Offer id=\"a\" canRemind=\"true\"><RemindAtRelative time=\"01:00:00\" /><Category key=\"x\" /></Offer>"));
        Service.AddOffer(Read("<Offer id=\"b\" orcPurchasable=\"p\"><Requirements><And><SwitchRequirement /></And></Requirements></Offer>"));
        Service.offers.First!.Value.GetReadyReminder();
        // The same service saves and loads, which replaces its list, so the texts are captured
        // beforehand. They are compared as text because loading creates new offer objects.
        var before = Service.offers.Select(Write).ToList();

        var after = SaveAndReload(Service, Service);

        Assert.Equal(before, after.Select(Write));
        Assert.Equal(["b", "a"], HeldIDs);
    }

    [Fact]
    public void A_malformed_offer_is_left_out_of_the_save_and_the_others_are_saved()
    {
        var broken = Plain("broken");
        broken.purchasableFactories.Add(new FixedFactory<Purchasable>("p", () => null, malformed: true));
        Service.offers.AddFirst(Plain("before"));
        // The malformed offer sits between two good ones, so a save that stopped at the first
        // failure would lose "before".
        Service.offers.AddFirst(broken);
        Service.offers.AddFirst(Plain("after"));

        var document = new PersistentData();
        Service.SaveData(document);

        Assert.Equal(["after", "before"], document.LoadObject<List<string>>(OfferService.SAVE_KEY, [])
            .Select(t => Read(t).id!.originalString));
        Assert.True(Logged("[OfferService] Leaving offer \"test:broken\" out of the save: Malformed Offer"));
        // Leaving an offer out of the save does not remove it from the running service.
        Assert.Equal(3, Service.offers.Count);
    }

    [Fact]
    public void A_saved_offer_that_no_longer_reads_is_dropped_and_the_others_load()
    {
        // Only the first and last entries are readable, the last with a lowercase element name.
        // Between them are a reminder without a time, cut-off text, a number, an object, a null
        // and an element of another name.
        var document = JsonSerializer.DeserializeObject<PersistentData>(
            """{ "Offers": ["<Offer id=\"a\" />", "<Offer id=\"b\"><RemindAtRelative /></Offer>", "<Offer id=", 7, {"x": 1}, null, "<NotAnOffer />", "<offer id=\"c\" />"] }""");

        Assert.Equal(PersistentLoadResolution.successful, Service.LoadData(document));

        Assert.Equal(["a", "c"], HeldIDs);
        // Six entries are bad, but only a lower bound on logged errors is required, so the test
        // does not say which of them must log.
        Assert.True(Errors >= 4);
    }

    [Fact]
    public void A_save_without_offers_loads_none()
    {
        // The document has no offers key at all, and this offer must still be cleared by the load.
        Service.offers.AddFirst(Plain("stale"));

        Assert.Equal(PersistentLoadResolution.successful, Service.LoadData(new PersistentData()));
        Assert.Empty(Service.offers);
    }

    /// <summary>
    /// Records what it is handed and never consumes the reminder, which is why offers shown through
    /// it keep both reminders in the reminder pass test.
    /// </summary>
    private sealed class Presenter : IReminderHandler, ILastChanceHandler
    {
        public List<Offer> Reminded { get; } = [];
        public List<Offer> LastChances { get; } = [];

        public void PresentReminder(Offer offer) => Reminded.Add(offer);

        public void PresentLastChanceOffer(Offer offer) => LastChances.Add(offer);
    }
}
