/*
 * Pins how modifiers are stored by kind, filtered by target and combined into one number. A
 * modifier counts when its kind matches and it has no target or one of those asked for;
 * `GetModifiers` yields these in the order added, and `GetAggregatedModifier` stacks them into a
 * `StackableNumber`.
 */
using Newtonsoft.Json;

namespace Vantor.Tests.Modifiers;

public class ModifierDictionaryTests
{
    private static readonly HashedString output = "output";
    private static readonly HashedString[] facilityTargets = ["facility", "airport1", "checkIn"];

    private static Modifier Output(StackableNumber number, string? target) => new(output, number, target, "test");

    [Fact]
    public void A_kind_without_modifiers_aggregates_to_identity()
    {
        var dictionary = new ModifierDictionary();

        // Identity and not a default number, whose multiplier of 0 would turn whatever it is
        // applied to into 0.
        Assert.Equal(StackableNumber.identity, dictionary.GetAggregatedModifier(output, facilityTargets));
    }

    [Fact]
    public void Aggregates_matching_modifiers_and_applies_them_to_a_base()
    {
        var dictionary = new ModifierDictionary();
        dictionary.AddModifier(Output(new StackableNumber(0, 0.1, 2, 1.5), "checkIn"));
        dictionary.AddModifier(Output(new StackableNumber(5, 0.2, 2), null));

        var aggregate = dictionary.GetAggregatedModifier(output, facilityTargets);

        // Both modifiers match, one by target and one by having none. The base gives 10 + 5 = 15,
        // then 15 × 1.3 × 2 × 3 = 117, where 3 is 1.5 × 2.
        Assert.Equal(117, (StackableNumber.Flat(10) * aggregate).result, 9);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("checkIn", true)]
    [InlineData("facility", true)]
    [InlineData("security", false)]
    public void A_modifier_applies_when_untargeted_or_aimed_at_one_of_the_targets(string? target, bool applies)
    {
        var dictionary = new ModifierDictionary();
        dictionary.AddModifier(Output(StackableNumber.Multipier(2), target));
        // Untargeted, so the kind alone keeps it out. If it leaked in, the multiplier would be 6
        // or 3 instead of 2 or 1.
        dictionary.AddModifier(new Modifier("cycleTime", StackableNumber.Multipier(3), null, "other kind"));

        var found = dictionary.GetModifiers(output, facilityTargets).ToList();

        Assert.Equal(applies ? 1 : 0, found.Count);
        Assert.Equal(applies ? 2 : 1, dictionary.GetAggregatedModifier(output, facilityTargets).multiplier);
    }

    [Fact]
    public void With_no_targets_only_untargeted_modifiers_apply()
    {
        var dictionary = new ModifierDictionary();
        dictionary.AddModifier(Output(StackableNumber.Flat(1), "checkIn"));
        dictionary.AddModifier(Output(StackableNumber.Flat(2), null));

        Assert.Equal(2, dictionary.GetAggregatedModifier(output, []).flat);
        // The result is not enumerated, so the null check has to run in the call itself. Inside a
        // lazy iterator it would not throw here.
        Assert.Throws<ArgumentNullException>(() => dictionary.GetModifiers(output, null!));
    }

    [Fact]
    public void Clear_empties_the_lists_but_keeps_the_kinds()
    {
        var dictionary = new ModifierDictionary();
        dictionary.AddModifier(Output(StackableNumber.Flat(1), null));
        var list = dictionary.GetModifierList(output);

        dictionary.Clear();

        // The same list object must survive, so code that holds on to it sees it emptied and sees
        // what is added later.
        Assert.Same(list, dictionary.GetModifierList(output));
        Assert.Empty(list);
        Assert.True(dictionary.modifierLists.ContainsKey(output));
    }

    [Fact]
    public void Keeps_insertion_order_within_a_kind()
    {
        var dictionary = new ModifierDictionary();
        // Neither rising nor falling, so sorting in either direction would show.
        foreach (var flat in new[] { 3.0, 1.0, 2.0 })
            dictionary.AddModifier(Output(StackableNumber.Flat(flat), null));

        Assert.Equal([3.0, 1.0, 2.0], dictionary.GetModifiers(output, []).Select(m => m.number.flat));
    }

    [Fact]
    public void Formats_and_reads_a_modifier()
    {
        var json = "{\"kind\":\"output\",\"number\":{\"flat\":0,\"percent\":0.5,\"additiveMultiplier\":null,\"multiplier\":1},\"target\":\"checkIn\",\"source\":\"staff\"}";

        var modifier = JsonConvert.DeserializeObject<Modifier>(json, new HashedStringConverter());

        // The absent additive multiplier prints as nothing between its commas, which tells it from
        // 0.
        Assert.Equal("{kind: output, number: [0, 0.5, , 1], target: checkIn, source: staff}", modifier.ToString());
        Assert.Equal(new HashedString("checkIn"), modifier.target);
    }
}
