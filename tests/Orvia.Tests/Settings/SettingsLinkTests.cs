/*
 * Feeds raw link values into the remote variables, opens the support popup and checks what reaches
 * the recording opener. The guide row is checked three ways at once: its visibility, the opened
 * links and the logged warning. A missing or empty value is a separate case that hides the row
 * without a warning. The data request goes through a yes/no popup first, so there both the answer
 * and the link decide.
 */
using Engine.Device;
using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Settings;

/// <summary>
/// Links from remote variables are outside input: a link row opens only what passes the URL check, and
/// every other value hides the row with a logged warning and never reaches the opener.
/// </summary>
public sealed class SettingsLinkTests : SettingsFixture
{

    /// <summary>
    /// Each entry pairs a stored value with the text expected to be opened; null means the row
    /// hides, warns and opens nothing. A platform map with an entry for the running platform gives
    /// ".../here", while one with only another platform's entry gives its fallback ".../any".
    /// </summary>
    public static TheoryData<string, string?> Values => new()
    {
        // A plain https link, and a platform map: this platform's entry, else the fallback.
        { "https://orvia.example.com/guide", "https://orvia.example.com/guide" },
        { $"{{\"{ApplicationInfo.Platform}\":\"https://orvia.example.com/here\",\"fallback\":\"https://orvia.example.com/any\"}}", "https://orvia.example.com/here" },
        { "{\"Android\":\"https://orvia.example.com/android\",\"fallback\":\"https://orvia.example.com/any\"}", "https://orvia.example.com/any" },
        { "mailto:privacy@orvia.example.com?subject=Data%20request", "mailto:privacy@orvia.example.com?subject=Data%20request" },
        // Other schemes.
        { "http://orvia.example.com/guide", null },
        { "javascript:alert(1)", null },
        { "file:///etc/passwd", null },
        { "market://details?id=com.vantor.orvia", null },
        { "{\"fallback\":\"file:///etc/passwd\"}", null },
        // Control characters and blanks.
        { "https://orvia.example.com/\u0000guide", null },
        { "https://orvia.example.com/gu\nide", null },
        { " https://orvia.example.com/guide", null },
        // Malformed JSON, or JSON that holds no link.
        { "{\"fallback\":\"https://orvia.example.com\"", null },
        { "{\"fallback\":42}", null },
        { "{\"Android\":\"https://orvia.example.com/android\"}", null },
        { "{\"fallback\":{\"fallback\":{\"fallback\":{\"fallback\":{\"fallback\":\"https://a.example\"}}}}}", null },
        { "[\"https://orvia.example.com\"]", null },
        // Over-long text.
        { "https://orvia.example.com/" + new string('a', RemoteLink.MaximumLength), null },
        { "{\"fallback\":\"https://orvia.example.com/" + new string('a', RemoteLink.MaximumLength) + "\"}", null },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_link_row_opens_only_a_safe_link_and_hides_with_a_warning_otherwise(string value, string? opened)
    {
        Variables.OrphanValues[OrphanConstants.settingsLinkGuide] = value;
        // Capturing starts before the popup opens, so a warning logged while the row sets itself
        // up is caught too.
        using var log = new LogCapture();

        var screen = OpenSettings(UIConstants.popup_support_settings);
        var row = Row(screen, "Help/Guide");
        // The tap handler is called even when the row is hidden, so a refused value must be
        // stopped by the handler as well and not only by the row being out of sight.
        row.GetComponent<SettingsDataLink>()!.OpenURLFromOrphanVariables_InBrowser();

        Assert.Equal(opened is not null, row.ActiveSelf);
        // OriginalString is the text the Uri was made from, so the comparison also shows that the
        // link was passed on unchanged, escapes such as %20 included.
        Assert.Equal(opened is null ? [] : [opened], opener.opened.Select(u => u.OriginalString));
        Assert.Equal(opened is null, log.Contains("[SettingsDataLink] The link \"settingsLinkGuide\"", LogLevel.Warning));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_link_row_whose_variable_is_missing_or_empty_is_hidden_quietly(string? value)
    {
        // Null removes the variable, while the empty string leaves it present without content;
        // both must end the same way.
        if (value is null) Variables.OrphanValues.Remove(OrphanConstants.settingsLinkGuide);
        else Variables.OrphanValues[OrphanConstants.settingsLinkGuide] = value;
        using var log = new LogCapture();

        var screen = OpenSettings(UIConstants.popup_support_settings);

        Assert.False(Row(screen, "Help/Guide").ActiveSelf);
        // Only warnings with the row's own prefix are ruled out, so unrelated warnings from the
        // running game do not fail the test.
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.StartsWith("[SettingsDataLink]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same mail link is tried with both answers, so the second case shows that "no" alone
    /// stops it. With "yes", a bare address without the mailto scheme and a link with a control
    /// character still open nothing.
    /// </summary>
    [Theory]
    [InlineData("mailto:privacy@orvia.example.com?subject=Data%20request", true, "mailto:privacy@orvia.example.com?subject=Data%20request")]
    [InlineData("mailto:privacy@orvia.example.com?subject=Data%20request", false, null)]
    [InlineData("privacy@orvia.example.com", true, null)]
    [InlineData("https://orvia.example.com/\u0007", true, null)]
    public void A_data_request_asks_first_and_opens_only_a_safe_mail_link(string value, bool yes, string? opened)
    {
        Variables.OrphanValues[OrphanConstants.gdprGenericRequestEmail] = value;
        var screen = OpenSettings(UIConstants.popup_support_settings);

        screen.GenericGDPRRequest();
        // The question needs frames to appear before it can be answered, and the answer needs
        // frames to take effect before the opener is checked.
        Run(2);
        ui.Answer(UIConstants.popup_simple_yes_no, yes);
        Run(3);

        Assert.Equal(opened is null ? [] : [opened], opener.opened.Select(u => u.OriginalString));
    }
}
