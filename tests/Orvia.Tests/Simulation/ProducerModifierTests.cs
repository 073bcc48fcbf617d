/*
 * Checks how modifiers reach a producer: how meta modifiers scale staff modifiers, how kinds are
 * split into two phases, and how equipped staff donate. The full path is DonateModifiers for the
 * meta phase, then for the normal phase, into one shared ModifierDictionary, and then Modify on
 * each producer to turn the dictionary into its output and cycle values. The FakeAirport stands in
 * for the current airport and supplies the staff models and the ranks owned, so a test sets it up
 * before it asks a producer about staff.
 */
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation;

public class ProducerModifierTests : IDisposable
{
    private readonly FakeAirport airport = new();

    public void Dispose() => airport.Dispose();

    /// <summary>
    /// Without a target the modifier is not aimed at any one producer.
    /// </summary>
    private static Modifier Mod(string kind, StackableNumber number, string? target = null) => new(kind, number, target, "staff");

    /// <summary>
    /// A multiplier above 1 is multiplied by 1 + percent, so 2 under +100 % gives 2 × 2 = 4. One
    /// below 1 is multiplied by 1 − percent, so 0.5 under +50 % gives 0.5 × 0.5 = 0.25 and a
    /// reduction grows stronger instead of weaker.
    /// </summary>
    [Theory]
    // A reducing staff modifier is scaled by the inverted meta: ×0.5 under +100 % becomes ×0.
    [InlineData(0.5, 1.0, 0.0)]
    [InlineData(2.0, 1.0, 4.0)]
    [InlineData(2.0, 0.0, 2.0)]
    [InlineData(0.5, 0.5, 0.25)]
    public void Meta_modifiers_scale_staff_multipliers(double staffMultiplier, double metaPercent, double expected)
    {
        var modifiers = new ModifierDictionary();
        modifiers.AddModifier(Mod("meta:WorkerModifier", StackableNumber.Percent(metaPercent)));
        var producer = new TestProducer();
        var modified = producer.ModifyModifier(modifiers, Mod("output", StackableNumber.Multipier(staffMultiplier)), producer.GetMyTargets());
        Assert.Equal(expected, modified.number.multiplier, 9);
        // Scaling changes the number only; the result keeps the staff modifier's own kind, not
        // that of the meta modifier.
        Assert.Equal("output", modified.kind.originalString);
    }

    [Fact]
    public void A_meta_modifier_aimed_elsewhere_does_not_scale_this_producer()
    {
        var modifiers = new ModifierDictionary();
        // The target is not among the producer's targets (facility, test and its id p), so the ×2
        // below stays as it is.
        modifiers.AddModifier(Mod("meta:WorkerModifier", StackableNumber.Percent(1), "other"));
        var producer = new TestProducer();
        Assert.Equal(2, producer.ModifyModifier(modifiers, Mod("output", StackableNumber.Multipier(2)), producer.GetMyTargets()).number.multiplier);
    }

    /// <summary>
    /// The prefix includes the colon: metaOutput starts with the same letters and still belongs to
    /// the normal phase.
    /// </summary>
    [Theory]
    [InlineData("meta:WorkerModifier", ModifierPhase.metaModifiers, true)]
    [InlineData("meta:WorkerModifier", ModifierPhase.normal, false)]
    [InlineData("output", ModifierPhase.normal, true)]
    [InlineData("output", ModifierPhase.metaModifiers, false)]
    [InlineData("metaOutput", ModifierPhase.normal, true)]
    public void Phases_are_told_by_the_meta_prefix(string kind, ModifierPhase phase, bool inPhase)
    {
        Assert.Equal(inPhase, ModifierConstants.IsModifierInPhase(phase, Mod(kind, StackableNumber.identity)));
    }

    [Fact]
    public void Staff_donate_in_two_phases_aimed_at_their_own_producer()
    {
        // Four members, each for one rule: the coach scales other staff, the clerk gives output,
        // unowned gets no rank below so its ×10 must not show, and elsewhere fits only producer b.
        // The {thisGenerator} target is resolved to the producer the member donates through, which
        // keeps a and b apart in the shared dictionary.
        airport.model = new AirportModel
        {
            id = "test",
            workerModels = new()
            {
                ["coach"] = Staff("coach", StaffType.manager, "a", Mod("meta:WorkerModifier", StackableNumber.Percent(1), "{thisGenerator}")),
                ["clerk"] = Staff("clerk", StaffType.worker, "a", Mod("output", StackableNumber.Percent(0.5), "{thisGenerator}")),
                ["unowned"] = Staff("unowned", StaffType.worker, "a", Mod("output", StackableNumber.Multipier(10))),
                ["elsewhere"] = Staff("elsewhere", StaffType.worker, "b", Mod("cycleDuration", StackableNumber.Multipier(0.5), "{thisGenerator}")),
            },
        };
        airport.WorkerRanks["coach"] = 0;
        airport.WorkerRanks["clerk"] = 7;
        airport.WorkerRanks["elsewhere"] = 0;

        var a = new TestProducer("a", 10, 1);
        var b = new TestProducer("b", 10, 1);
        var modifiers = new ModifierDictionary();
        // The meta phase has to be complete first, because the normal donations are scaled by the
        // meta modifiers already in the dictionary. Both producers donate before either one is
        // modified.
        foreach (var phase in new[] { ModifierPhase.metaModifiers, ModifierPhase.normal })
        {
            a.DonateModifiers(phase, modifiers);
            b.DonateModifiers(phase, modifiers);
        }
        a.Modify(modifiers);
        b.Modify(modifiers);

        // Donating also fills the equipped lists, sorted by staff type. The unowned worker is
        // missing although it could work here.
        Assert.Equal(["clerk"], a.workers.Select(w => w.originalString));
        Assert.Equal(["coach"], a.managers.Select(w => w.originalString));
        // The coach's +100 % scales every field of the clerk's +50 %: percent 1 and multiplier 2, so × 4.
        // The clerk's rank 7 is clamped to its only row.
        Assert.Equal(4, a.outputMultiplier, 9);
        // The halved cycle belongs to b alone: a keeps 10 seconds while b drops to 5, and the
        // output bonus of a does not reach b.
        Assert.Equal(10, a.cycleDuration, 9);
        Assert.Equal(1, b.outputMultiplier, 9);
        Assert.Equal(5, b.cycleDuration, 9);
    }

    [Fact]
    public void An_equipped_id_the_airport_no_longer_holds_gives_an_empty_entry()
    {
        airport.model = new AirportModel { workerModels = [] };
        var producer = new TestProducer();
        producer.workers.Add("gone");
        // The entry stays as null instead of being dropped, so code that walks equippedStaff has
        // to expect nulls.
        Assert.Equal([null], producer.equippedStaff);
    }

    // Whether a held card is equipped: the cards' repricing asks it, without walking the staff lists' iterators.
    [Theory]
    [InlineData(new string[0], new string[0], false)]
    [InlineData(new[] { "gone" }, new string[0], false)]
    [InlineData(new[] { "gone" }, new[] { "gone too" }, false)]
    [InlineData(new[] { "gone", "clerk" }, new string[0], true)]
    [InlineData(new string[0], new[] { "coach" }, true)]
    public void Equipped_staff_counts_only_cards_the_airport_holds(string[] workers, string[] managers, bool expected)
    {
        // Only clerk and coach are in the model, so any other id counts as no card. No ranks are
        // set here: being in the model is enough.
        airport.model = new AirportModel
        {
            workerModels = new Dictionary<HashedString, WorkerModel>
            {
                ["clerk"] = Staff("clerk", StaffType.worker, "a", new Modifier()),
                ["coach"] = Staff("coach", StaffType.manager, "a", new Modifier()),
            },
        };
        var producer = new TestProducer();
        foreach (var id in workers) producer.workers.Add(id);
        foreach (var id in managers) producer.managers.Add(id);

        // The flag and the list are worked out separately and must give the same answer for each
        // case.
        Assert.Equal(expected, producer.hasEquippedStaff);
        Assert.Equal(expected, producer.equippedStaff.Any(s => s is not null));
    }

    /// <summary>
    /// Builds a member with a single rank row, usable by one producer. Rank 0 is the only row, and
    /// a higher owned rank is clamped to it.
    /// </summary>
    private static WorkerModel Staff(string id, StaffType type, string usable, Modifier modifier) => new()
    {
        id = id,
        staffType = type,
        usableGenerators = [usable],
        ranks = [new WorkerRankModel { modifier = modifier }],
    };
}
