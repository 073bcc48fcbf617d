/*
 * Checks that rules survive being stored, in both forms they have: a kind and argument string
 * carried in JSON models, and an XML element named by class. Most tests write a rule, read it back
 * and compare the type and the written text, since that text holds the rule's settings. The XML
 * tests also cover the first evaluation time of relative bounds, which has to be stored for a
 * deadline to stay in place. ResolveRule links the two forms by finding element types in
 * TimeWindow's own activator.
 */
using System.Xml;
using static Vantor.Tests.TimeWindows.WindowTimes;

namespace Vantor.Tests.TimeWindows;

public class TimeWindowSerializationTests
{
    /// <summary>
    /// Parts may be split by commas or semicolons with spaces around them, and a fourth part is
    /// dropped. "00:30" is read as hours and minutes, so it is written as 00:30:00, and a fraction
    /// is filled up to seven digits.
    /// </summary>
    [Theory]
    [InlineData("NoEarlierThanAbsolute", "2021-06-01T12:30:05", "06/01/2021 12:30:05")]
    [InlineData("NoLaterThanAbsolute", "2021-12-24 18:00", "12/24/2021 18:00:00")]
    [InlineData("NoEarlierThanRelative", "1.02:03:04", "1.02:03:04")]
    [InlineData("NoLaterThanRelative", "00:30", "00:30:00")]
    [InlineData("NoLaterThanRelative", "-2.00:00:00.5", "-2.00:00:00.5000000")]
    [InlineData("CyclingAbsolute", "2021-06-07T00:00:00;1.00:00:00;6.00:00:00", "06/07/2021 00:00:00, 1.00:00:00, 6.00:00:00")]
    [InlineData("CyclingRelative", " 02:00 , 01:00 ; 03:00, ignored", "02:00:00, 01:00:00, 03:00:00")]
    public void Arguments_are_written_back_in_their_canonical_invariant_form(string kind, string arg, string expected)
    {
        var written = Rule(kind, arg).GetArguments();
        Assert.Equal(expected, written);
        // The canonical form reads back as the same rule.
        Assert.Equal(written, Rule(kind, written).GetArguments());
    }

    [Fact]
    public void Rule_models_round_trip_through_json()
    {
        const string json = """
            [
              { "kind": "NoEarlierThanAbsolute", "arg": "2021-06-01T00:00:00" },
              { "kind": "CyclingRelative", "arg": "1.00:00:00, 02:00:00, 22:00:00" },
              { "kind": "NoLaterThanRelative", "arg": "7.00:00:00" }
            ]
            """;
        // The fixed evaluated date gives the relative rules the same base in both windows;
        // otherwise the validity checks at the end could not be compared.
        var window = new TimeWindow(At("2021-06-01T00:00:00"), JsonSerializer.DeserializeObject<List<TimeWindowRuleModel>>(json));

        // The kind comes from the activator's type ID, the name under which the window finds the
        // type again when it reads the model.
        var written = JsonSerializer.SerializeObject(window.rules.Select(r => new TimeWindowRuleModel
        {
            kind = TypeActivator<ITimeWindowRule>.GetTypeID(r.GetType()).originalString,
            arg = r.GetArguments(),
        }).ToList());
        var reread = new TimeWindow(At("2021-06-01T00:00:00"), JsonSerializer.DeserializeObject<List<TimeWindowRuleModel>>(written));

        // The date went in as 2021-06-01T00:00:00, so finding the invariant form shows that the
        // argument was written from the parsed rule and not carried through as text.
        Assert.Contains("\"kind\":\"NoEarlierThanAbsolute\",\"arg\":\"06/01/2021 00:00:00\"", written);
        Assert.Equal(window.rules.Select(r => (r.GetType(), r.GetArguments())), reread.rules.Select(r => (r.GetType(), r.GetArguments())));
        // The cycle starts on June 2nd with two hours on and 22 off. The four times fall in an on
        // part, at its exclusive end, in the next day's on part, and in an on part after the
        // seven-day deadline has passed.
        foreach (var time in new[] { "2021-06-02T00:00:00", "2021-06-02T02:00:00", "2021-06-03T01:00:00", "2021-06-08T00:30:00" })
            Assert.Equal(window.IsTimeValid(At(time)), reread.IsTimeValid(At(time)));
    }

    /// <summary>
    /// Absolute bounds store a date; relative ones store their offset and a first evaluation time,
    /// which stays empty until the bound is first asked with a known time.
    /// </summary>
    public static TheoryData<ISerializableToXML, string> BoundRuleElements => new()
    {
        { new NoEarlierThanAbsolute("2021-06-01T12:00:00"), "<NoEarlierThanAbsolute date=\"06/01/2021 12:00:00\" />" },
        { new NoLaterThanAbsolute("2021-06-08T00:00:00"), "<NoLaterThanAbsolute date=\"06/08/2021 00:00:00\" />" },
        { new NoEarlierThanRelative("1.00:00:00"), "<NoEarlierThanRelative time=\"1.00:00:00\" firstEvalTime=\"\" />" },
        { new NoLaterThanRelative("02:30:00"), "<NoLaterThanRelative time=\"02:30:00\" firstEvalTime=\"\" />" },
    };

    [Theory]
    [MemberData(nameof(BoundRuleElements))]
    public void Bound_rules_are_written_as_elements_named_by_class_and_read_back(ISerializableToXML rule, string expected)
    {
        var xml = XmlSerializer.SerializeObject(rule, false, false);
        Assert.Equal(expected, xml);

        var document = XmlSerializer.LoadDocument(xml);
        // Reading goes from the element name through ResolveRule to a type, so a class name that
        // differs from its registered name would fail here.
        var reread = Assert.Single(XmlSerializer.DeserializeObjects(document, ResolveRule, true));
        Assert.Equal(rule.GetType(), reread.GetType());
        // Writing the reread rule again must give identical text, which covers every attribute
        // without comparing them one by one.
        Assert.Equal(xml, XmlSerializer.SerializeObject((ISerializableToXML)reread, false, false));
    }

    /// <summary>
    /// An empty attribute and a missing one both mean that the count has not started, so the value
    /// is null and not a parse error.
    /// </summary>
    [Theory]
    [InlineData("<NoEarlierThanRelative time=\"1.00:00:00\" firstEvalTime=\"06/01/2021 09:15:00\" />", "2021-06-01T09:15:00")]
    [InlineData("<NoLaterThanRelative time=\"1.00:00:00\" firstEvalTime=\"2021-06-01T09:15:00\" />", "2021-06-01T09:15:00")]
    [InlineData("<NoLaterThanRelative time=\"1.00:00:00\" firstEvalTime=\"\" />", null)]
    [InlineData("<NoLaterThanRelative time=\"1.00:00:00\" />", null)]
    public void A_relative_requirement_keeps_its_first_evaluation_time_in_the_element(string xml, string? expected)
    {
        // The cast to RelativeBound reaches firstEvaluatedTime for both the start and the end
        // rule.
        var rule = (RelativeBound)Assert.Single(XmlSerializer.DeserializeObjects(XmlSerializer.LoadDocument(xml), ResolveRule, true));
        Assert.Equal(MaybeAt(expected), rule.firstEvaluatedTime);
        // Whichever date form was read, the invariant one is written back, so the stored time
        // survives another round.
        if (expected is not null)
            Assert.Contains("firstEvalTime=\"06/01/2021 09:15:00\"", XmlSerializer.SerializeObject(rule, false, false));
    }

    /// <summary>
    /// A missing, misnamed or unreadable bound fails the same way, and so does an unreadable first
    /// evaluation time, although an empty one is allowed. ToList makes sure every element is read
    /// inside the assertion.
    /// </summary>
    [Theory]
    [InlineData("<NoEarlierThanAbsolute />")]
    [InlineData("<NoLaterThanAbsolute when=\"06/01/2021 00:00:00\" />")]
    [InlineData("<NoEarlierThanRelative firstEvalTime=\"\" />")]
    [InlineData("<NoLaterThanRelative time=\"later\" />")]
    [InlineData("<NoLaterThanRelative time=\"01:00:00\" firstEvalTime=\"yesterday\" />")]
    public void An_element_without_a_readable_bound_raises_a_parse_error(string xml) =>
        Assert.Throws<FormatException>(() => XmlSerializer.DeserializeObjects(XmlSerializer.LoadDocument(xml), ResolveRule, true).ToList());

    /// <summary>
    /// Returns null for an element name that the activator does not know.
    /// </summary>
    private static Type? ResolveRule(string elementName) =>
        TimeWindow.typeActivator.GetActivatibleTypes().TryGetValue(elementName, out var type) ? type : null;
}
