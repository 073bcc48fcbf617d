/*
 * Drives two independent clocks, the wall clock set through Clock.currentTime and the play time
 * advanced by PlayFor, and checks reminders and cooldowns against the one they run on. A target
 * time is not fixed when the XML is read but when the element is first asked, so the tests ask
 * once before they move time. From then on the target is part of the saved offer, and a reload
 * must not start the span again. With no clock to ask nothing is fixed, reminders stay silent and
 * cooldowns hold.
 */
using Engine.Scenes;
using Vantor.Offers;

namespace Vantor.Tests.Offers;

/// <summary>
/// Reminders and cooldowns on the wall clock and on play time: when they fix their times, when they
/// fall due or end, and that a save and a reload keep the times they fixed.
/// </summary>
public class OfferReminderAndCooldownTests : OfferScene
{
    /// <summary>
    /// Takes a span to add, unlike the wall clock, which the tests set to an absolute moment.
    /// </summary>
    private void PlayFor(TimeSpan span) => PlayTime.Advance(span);

    /// <summary>The held offer as the next run reads it from the save.</summary>
    private Offer Reloaded(Offer offer)
    {
        // The list is emptied first because the result must be the only offer left. The same
        // service writes the save and reads it back.
        Service.offers.Clear();
        Service.offers.AddFirst(offer);
        return Assert.Single(SaveAndReload(Service, Service));
    }

    /// <summary>Each row: the reminder, the clock it runs on, how far the first check is from the start, and the due moment.</summary>
    public static TheoryData<string, bool, TimeSpan, TimeSpan> Reminders => new()
    {
        { "<RemindAtRelative time=\"01:00:00\" />", true, TimeSpan.Zero, TimeSpan.FromHours(1) },
        { "<RemindAtRelative time=\"1.00:00:00\" />", true, TimeSpan.FromHours(3), TimeSpan.FromHours(27) },
        { "<RemindAtRelativeContinuous time=\"00:10:00\" />", false, TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(15) },
        { "<RemindAtRelativeContinuous time=\"02:00:00\" />", false, TimeSpan.Zero, TimeSpan.FromHours(2) },
    };

    /// <summary>
    /// In the second row the first check comes 3 hours after the start and the time is 24 hours, so
    /// the reminder is due at 27 hours: silent at 26:59:59 and ready at exactly 27:00:00.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reminders))]
    public void A_reminder_falls_due_its_time_after_its_first_check_also_after_a_reload(string element, bool wallClock, TimeSpan firstCheck, TimeSpan due)
    {
        // Takes an offset from the start on either clock. Play time can only be advanced, so the
        // distance from its present value is passed on, and offsets must not go backwards.
        void MoveTo(TimeSpan at)
        {
            if (wallClock) Clock.currentTime = Start + at;
            else PlayFor(at - PlayTime.inGameTime);
        }

        var offer = Read($"<Offer id=\"o\">{element}</Offer>");
        MoveTo(firstCheck);
        // Not only a check: this first question fixes the target that the rest of the test relies
        // on.
        Assert.False(offer.reminders[0].shouldRemind);
        // The other clock moving changes nothing.
        if (wallClock) PlayFor(TimeSpan.FromDays(30));
        else Clock.currentTime = Start.AddDays(30);

        var reloaded = Reloaded(offer);
        MoveTo(due - TimeSpan.FromSeconds(1));
        Assert.False(reloaded.reminders[0].shouldRemind);
        MoveTo(due);
        Assert.True(reloaded.reminders[0].shouldRemind);
        Assert.Same(reloaded.reminders[0], reloaded.GetReadyReminder());
        Assert.True(reloaded.hasReminded);
    }

    [Fact]
    public void A_reminder_not_allowed_this_session_stays_silent_and_unfixed_until_the_next_run_reads_it()
    {
        var offer = Read("<Offer id=\"o\"><RemindAtRelative time=\"01:00:00\" allowThisSession=\"FALSE\" /></Offer>");
        Clock.currentTime = Start.AddDays(2);
        Assert.False(offer.reminders[0].shouldRemind);
        // Neither a target nor the allowThisSession attribute is written, so the next run reads a
        // plain reminder and may use it.
        Assert.Equal("<RemindAtRelative time=\"01:00:00\" />", Write(offer.reminders[0]));

        var nextRun = Reloaded(offer);
        // The hour starts here, at the next run's first check on day two, and not when the offer
        // was first read. It therefore falls due at day two plus one hour.
        Assert.False(nextRun.reminders[0].shouldRemind);
        Clock.currentTime = Start.AddDays(2).AddHours(1);

        Assert.True(nextRun.reminders[0].shouldRemind);
    }

    [Fact]
    public void Consuming_removes_the_due_reminders_and_leaves_the_pending_one()
    {
        var offer = Read("<Offer id=\"o\"><RemindAtRelative time=\"00:10:00\" /><RemindAtRelative time=\"5.00:00:00\" /><RemindAtRelativeContinuous time=\"00:01:00\" /></Offer>");
        // None is due yet, so the call asks all three and fixes their targets at the start.
        // Without it the spans would only begin after the clocks had moved.
        Assert.Null(offer.GetReadyReminder());
        Clock.currentTime = Start.AddHours(1);
        PlayFor(TimeSpan.FromMinutes(1));

        // One hour of wall time passes the ten minutes and one minute of play passes the third
        // reminder, while the five days are still running.
        Assert.Equal(2, offer.ConsumeReadyReminders());
        Assert.IsType<RemindAtRelative>(Assert.Single(offer.reminders));
    }

    /// <summary>Each row: the cooldown, the clock it runs on, its length.</summary>
    public static TheoryData<string, bool, TimeSpan> Cooldowns => new()
    {
        { "<OffersCooldownRelative category=\"bundle\" time=\"1.00:00:00\" />", true, TimeSpan.FromDays(1) },
        { "<OffersCooldownContinuous category=\"bundle\" time=\"00:30:00\" />", false, TimeSpan.FromMinutes(30) },
    };

    [Theory]
    [MemberData(nameof(Cooldowns))]
    public void A_cooldown_keeps_offers_of_its_category_from_being_given_until_it_ends_also_after_a_reload(string element, bool wallClock, TimeSpan length)
    {
        // Makes play time differ from zero, so the thirty-minute cooldown has to end at 33
        // minutes. Counting from zero would end it at 30 and fail the check one second before the
        // end.
        PlayFor(TimeSpan.FromMinutes(3));
        Service.AddOffer(Read($"<Offer id=\"holder\">{element}</Offer>"));
        var bundle = Read("<Offer id=\"bundle_offer\"><Category key=\"bundle\" /></Offer>");
        var other = Read("<Offer id=\"other_offer\"><Category key=\"starter\" /></Offer>");
        var bypassing = Read("<Offer id=\"bypassing\" bypassCooldowns=\"true\"><Category key=\"bundle\" /></Offer>");

        // The held offer blocks its category only. The starter offer is of another category, and
        // the third ignores cooldowns by its own flag.
        Assert.Equal((false, true, true), (bundle.canGiveOffer, other.canGiveOffer, bypassing.canGiveOffer));

        SaveAndReload(Service, Service);
        if (wallClock) Clock.currentTime = Start + length - TimeSpan.FromSeconds(1);
        else PlayFor(length - TimeSpan.FromSeconds(1));
        // The candidate was read before the reload and is not held itself, so its answer follows
        // the cooldowns of the offers the service holds now.
        Assert.False(bundle.canGiveOffer);

        if (wallClock) Clock.currentTime = Start + length;
        else PlayFor(TimeSpan.FromSeconds(1));
        Assert.True(bundle.canGiveOffer);
        // The end of the cooldown does not remove the offer that carries it.
        Assert.Single(Service.offers);
    }

    [Fact]
    public void A_cooldown_without_a_category_holds_back_every_offer_that_does_not_bypass_cooldowns()
    {
        Service.AddOffer(Read("<Offer id=\"holder\"><OffersCooldownRelative time=\"01:00:00\" /></Offer>"));

        // Holds even for an empty list of categories, because the cooldown names none to compare
        // with.
        Assert.True(Service.AreCategoriesOnCooldown([]));
        Assert.False(Read("<Offer id=\"x\"><Category key=\"anything\" /></Offer>").canGiveOffer);
        Assert.True(Read("<Offer id=\"x\" bypassCooldowns=\"True\" />").canGiveOffer);
    }

    [Fact]
    public void A_held_offer_blocks_a_candidate_of_its_own_id_unless_it_may_overwrite_or_remind()
    {
        Service.AddOffer(Plain("same"));

        // The candidates are separate objects from the held offer, so the block goes by id. Either
        // flag lifts it.
        Assert.Equal((false, true, true), (Plain("same").canGiveOffer, Read("<Offer id=\"same\" canOverwrite=\"true\" />").canGiveOffer,
            Read("<Offer id=\"same\" canRemind=\"true\" />").canGiveOffer));
    }

    /// <summary>
    /// The minimum date, an unreadable text and a zero play time stand for a target not fixed yet.
    /// Taken literally, the date and the zero would lie in the past and the cooldown would be over
    /// at once.
    /// </summary>
    [Theory]
    [InlineData("<OffersCooldownRelative time=\"01:00:00\" target=\"01/01/0001 00:00:00\" />")]
    [InlineData("<OffersCooldownRelative time=\"01:00:00\" target=\"garbage\" />")]
    [InlineData("<OffersCooldownContinuous time=\"01:00:00\" target=\"00:00:00\" />")]
    public void A_cooldown_written_before_it_was_fixed_reads_back_as_not_fixed(string element)
    {
        // Both clocks are moved on before reading, so the full hour left can only have been
        // counted from now.
        Clock.currentTime = Start.AddHours(5);
        PlayFor(TimeSpan.FromHours(5));
        var cooldown = Read($"<Offer id=\"o\">{element}</Offer>").cooldowns[0];

        Assert.True(cooldown.isActive);
        Assert.Equal(TimeSpan.FromHours(1), cooldown.timeUntilInactive);
    }

    [Fact]
    public void Without_a_clock_no_reminder_falls_due_cooldowns_hold_and_nothing_fixes_its_time()
    {
        var offer = Read("""
            <Offer id="o">
              <RemindAtRelative time="00:00:00" /><RemindAtRelativeContinuous time="00:00:00" />
              <OffersCooldownRelative time="01:00:00" /><OffersCooldownContinuous time="01:00:00" />
            </Offer>
            """);
        // Takes both clocks away after reading. The reminders have a time of zero and would be due
        // immediately if there were a clock to ask.
        Clock.currentTime = null;
        EngineObject.DestroyImmediate(PlayTime);

        Assert.All(offer.reminders, r => Assert.False(r.shouldRemind));
        Assert.All(offer.cooldowns, c => Assert.True(c.isActive));
        Assert.All(offer.cooldowns, c => Assert.Equal(TimeSpan.MaxValue, c.timeUntilInactive));
        // Written after the questions above, so the unfixed targets show that asking without a
        // clock stores nothing.
        Assert.Equal(
            "<Offer id=\"o\" orcID=\"\" canOverwrite=\"False\" canRemind=\"False\" deleteFromRequirements=\"True\" deleteFromPurchase=\"True\" bypassCooldowns=\"False\" canLastChance=\"False\">"
            + "<RemindAtRelative time=\"00:00:00\" /><RemindAtRelativeContinuous time=\"00:00:00\" /><Requirements />"
            + "<OffersCooldownRelative time=\"01:00:00\" target=\"01/01/0001 00:00:00\" /><OffersCooldownContinuous time=\"01:00:00\" target=\"00:00:00\" /></Offer>",
            Write(offer));
    }

    /// <summary>
    /// This is the longest TimeSpan in whole seconds, 10675199 days, which is also far more than a
    /// DateTime can add.
    /// </summary>
    [Theory]
    [InlineData("<OffersCooldownRelative time=\"10675199.02:48:05\" />")]
    [InlineData("<OffersCooldownContinuous time=\"10675199.02:48:05\" />")]
    [InlineData("<RemindAtRelativeContinuous time=\"10675199.02:48:05\" />")]
    [InlineData("<RemindAtRelative time=\"10675199.02:48:05\" />")]
    public void The_longest_spans_saturate_instead_of_overflowing(string element)
    {
        // At zero play time the span would still fit into a TimeSpan; one hour more makes the sum
        // overflow unless it is capped.
        PlayFor(TimeSpan.FromHours(1));
        var offer = Read($"<Offer id=\"o\">{element}</Offer>");

        Assert.All(offer.reminders, r => Assert.False(r.shouldRemind));
        Assert.All(offer.cooldowns, c => Assert.True(c.isActive));
        // A capped target has to be writable as well, or saving the offer would fail.
        Assert.StartsWith("<Offer", Write(offer));
    }
}
