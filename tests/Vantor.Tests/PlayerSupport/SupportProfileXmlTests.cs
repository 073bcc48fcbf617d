/*
 * Exercises a support profile from XML text to typed actions and back to XML. Most tests pass
 * action markup to Read, which wraps it in a profile of an accepted format, then check the actions
 * it hands out and compare the text from Written. Consuming an action, failing to build one and
 * disposing the profile each leave a different trace in that text or in the log. The log capture
 * belongs to the test instance, and xUnit creates a new instance for each case, so messages are
 * checked per case.
 */
using Engine.Diagnostics;
using Vantor.PlayerSupport;
using Vantor.PlayerSupport.Actions;

namespace Vantor.Tests.PlayerSupport;

public class SupportProfileXmlTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The actions go in as raw markup, so a caller can pass several elements, comments or unknown
    /// tags. The fixed note property is part of the text a round trip has to give back.
    /// </summary>
    private static SupportProfile Read(string actions, string format = "format=\"1.0.0\"") =>
        SupportProfile.DeserializeXml($"<PlayerSupportProfile {format}><Properties note=\"hi\"/><Actions>{actions}</Actions></PlayerSupportProfile>");

    /// <summary>
    /// Without indentation and declaration the output is a single line that can be compared with a
    /// literal.
    /// </summary>
    private static string Written(SupportProfile profile) => XmlSerializer.SerializeObject(profile, indented: false, includeDeclaration: false);

    [Theory]
    [InlineData("<PlayerSupportProfile format=\"1.0.0\"/>", false)]
    [InlineData("<playersupportprofile format=\"1.0.0\"><properties a=\"b\"/></playersupportprofile>", false)]
    [InlineData("<PlayerSupportProfile format=\"1.0\"/>", true)]
    [InlineData("<PlayerSupportProfile format=\"1.0.0.1\"/>", true)]
    [InlineData("<PlayerSupportProfile format=\"2.0.0\"/>", true)]
    [InlineData("<PlayerSupportProfile Format=\"1.0.0\"/>", true)]
    [InlineData("<PlayerSupportProfile/>", true)]
    [InlineData("<Other format=\"1.0.0\"/>", true)]
    [InlineData("<!DOCTYPE x [<!ENTITY e \"boom\">]><PlayerSupportProfile format=\"1.0.0\"/>", true)]
    [InlineData("not xml", true)]
    public void Only_a_readable_profile_of_format_one_is_usable(string xml, bool malformed)
    {
        // Bad input yields a profile with isMalformed set, not an exception, even for text that is
        // not XML.
        Assert.Equal(malformed, SupportProfile.DeserializeXml(xml).isMalformed);
    }

    [Fact]
    public void An_oversized_profile_is_refused_with_a_log_before_it_is_parsed()
    {
        // The comment alone fills the limit, so the tags around it push the text over. The
        // document is otherwise valid, which leaves its length as the reason for refusal.
        var comment = new string('x', SupportProfile.MaxXmlCharacters);
        Assert.True(SupportProfile.DeserializeXml($"<PlayerSupportProfile format=\"1.0.0\"><!--{comment}--></PlayerSupportProfile>").isMalformed);
        Assert.True(log.Contains("[SupportProfile] The profile is", LogLevel.Error));
    }

    [Fact]
    public void Properties_are_case_insensitive_elements_and_a_later_one_replaces_an_earlier()
    {
        // Both blocks count: the second changes a from 1 to 2 and adds b. The fallback 0 makes the
        // first read an int.
        var profile = SupportProfile.DeserializeXml("<PlayerSupportProfile format=\"1.0.0\"><PROPERTIES a=\"1\"/><Properties a=\"2\" b=\"x\"/></PlayerSupportProfile>");
        Assert.Equal(2, profile.GetProperty("a", 0));
        Assert.Equal("x", profile.GetProperty<string?>("b", null));
    }

    [Fact]
    public void A_built_action_is_the_same_object_on_each_request_and_consuming_it_keeps_unknown_nodes()
    {
        var profile = Read("<GiveAwardables source=\"support\"><Awardable kind=\"cash\" quantity=\"5\"><Component value=\"soft\"/></Awardable></GiveAwardables>"
            + "<!--keep me--><Teleport to=\"moon\"/><GiveAwardables reason=\"second\"/>");

        var first = profile.GetActions<GiveAwardablesAction>(GiveAwardablesAction.Tag);
        var second = profile.GetActions<GiveAwardablesAction>(GiveAwardablesAction.Tag);
        Assert.Equal(2, first.Count);
        // Identity matters because ConsumeAction is given the action object itself, which may come
        // from an earlier request than the latest one.
        Assert.Same(first[0], second[0]);
        var cash = first[0].Awardables.Single();
        Assert.Equal("cash:5:soft", $"{cash.kind?.originalString}:{cash.quantity}:{string.Join(",", cash.components!)}");
        // Building actions is only a read; the profile becomes dirty when one is consumed.
        Assert.False(profile.isDirty);

        Assert.True(profile.ConsumeAction(first[0]));
        // The action has already left the profile, so a second attempt reports false and removes
        // nothing more.
        Assert.False(profile.ConsumeAction(first[0]));
        Assert.True(profile.isDirty);
        // Only the consumed element is gone. The comment, the unknown Teleport and the second
        // GiveAwardables keep their order.
        Assert.Equal("<PlayerSupportProfile format=\"1.0.0\"><Properties note=\"hi\" /><Actions><!--keep me--><Teleport to=\"moon\" /><GiveAwardables reason=\"second\" /></Actions></PlayerSupportProfile>",
            Written(profile));
    }

    /// <summary>
    /// Three ways to fail: no guid, a guid that does not parse, and a valid guid with an unreadable
    /// quantity in a nested Awardable.
    /// </summary>
    [Theory]
    [InlineData("<MailLetter/>")]
    [InlineData("<MailLetter guid=\"not-a-guid\"/>")]
    [InlineData("<MailLetter guid=\"0b8f5e0e-5c1e-4d7e-9a59-0c1c4d0f1a11\"><Awardable kind=\"cash\" quantity=\"lots\"/></MailLetter>")]
    public void An_action_that_cannot_be_built_is_logged_skipped_and_written_back_unchanged(string action)
    {
        var profile = Read(action);

        Assert.Empty(profile.GetActions<MailLetterAction>(MailLetterAction.Tag));
        Assert.True(log.Contains("[PlayerSupportProfile] Failed to deserialize action of type \"MailLetterAction\"", LogLevel.Exception));
        // Asking again must not hand out a half-built action left over from the first attempt.
        Assert.Empty(profile.GetActions<MailLetterAction>(MailLetterAction.Tag));
        // The expected text comes from a fresh profile that built no actions, so both sides share
        // the writer's own formatting.
        Assert.Equal(Written(Read(action)), Written(profile));
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("yes", false)]
    [InlineData(null, false)]
    public void A_boolean_is_true_only_for_the_text_true_in_any_case(string? text, bool expected)
    {
        // Null stands for a missing attribute, which is different from an empty one.
        var attribute = text is null ? "" : $" incrementTimesViewed=\"{text}\"";
        var action = Read($"<GivePurchasable id=\"pack\"{attribute}/>").GetActions<GivePurchasableAction>(GivePurchasableAction.Tag).Single();
        Assert.Equal(expected, action.IncrementTimesViewed);
        // These two attributes are absent from the markup, so the values are the defaults: a
        // record is created, while views are not counted unless asked for.
        Assert.True(action.CreateTransactionRecord);
        Assert.Equal("Player Support", action.Reason);
    }

    [Theory]
    [InlineData("2026-03-01T10:00:00Z", "2026-03-01T10:00:00.0000000Z")]
    [InlineData("2026-03-01T12:00:00+02:00", "2026-03-01T10:00:00.0000000Z")]
    [InlineData("2026-03-01T10:00:00", "2026-03-01T10:00:00.0000000Z")]
    [InlineData("soon", null)]
    public void The_date_sent_reads_as_universal_time_and_writes_back_round_trip_with_Z(string text, string? expected)
    {
        // With the local zone nine hours ahead, a time without an offset that was read as local
        // would turn 10:00 into 01:00 universal time and fail the third case.
        using var zone = new Support.LocalZoneOverride("Asia/Tokyo", TimeSpan.FromHours(9));
        var profile = Read($"<MailLetter guid=\"0b8f5e0e-5c1e-4d7e-9a59-0c1c4d0f1a11\" dateSent=\"{text}\"><Title><LocalizedString locale=\"en\">Hi</LocalizedString></Title><Title><LocalizedString>Last</LocalizedString></Title></MailLetter>");
        var letter = profile.GetActions<MailLetterAction>(MailLetterAction.Tag).Single();

        // The later Title replaces the earlier one as a whole; had they been merged, the exact
        // "en" entry "Hi" would have answered.
        Assert.Equal("Last", letter.Titles.list.GetStringForLanguage("en", allowFallback: true));
        // An unreadable date does not stop the action from being built. It becomes null, and the
        // attribute is dropped on writing, so the source text "soon" is not kept.
        if (expected is null)
        {
            Assert.Null(letter.DateSent);
            Assert.DoesNotContain("dateSent", Written(profile));
            return;
        }
        Assert.Equal(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc), letter.DateSent);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, letter.DateSent!.Value.Kind);
        Assert.Contains($"dateSent=\"{expected}\"", Written(profile));
        var again = SupportProfile.DeserializeXml(Written(profile)).GetActions<MailLetterAction>(MailLetterAction.Tag).Single();
        Assert.Equal(letter.DateSent, again.DateSent);
    }

    [Fact]
    public void A_property_set_by_code_is_written_by_its_enumeration_name()
    {
        var profile = new SupportProfile();
        profile.SetProperty("saveBehaviour", SaveBehaviour.clearSave);
        // The text must be the member's name and not its number.
        Assert.Contains("saveBehaviour=\"clearSave\"", Written(profile));
    }

    [Fact]
    public void A_disposed_profile_is_empty_malformed_and_cannot_be_written()
    {
        var profile = Read("<Message>giveReward</Message>");
        // The profile is altered before Dispose, so the isDirty check below covers one that had a
        // change made to it.
        profile.SetProperty("note", "x");
        profile.Dispose();

        Assert.True(profile.isMalformed);
        Assert.False(profile.isDirty);
        // Reading from a disposed profile gives an empty list; only writing it throws.
        Assert.Empty(profile.GetActions<MessageAction>(MessageAction.Tag));
        var error = Assert.Throws<InvalidOperationException>(() => Written(profile));
        Assert.Equal("Cannot serialize a malformed SupportProfile", error.Message);
    }
}
