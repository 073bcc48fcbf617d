/*
 * Checks consent and data-protection behaviour at two levels. Tests that build a GameStart run
 * frames until a popup, blocker or finished loader shows, act on it, then look at the stored
 * settings, the open UI entities and the links handed to a RecordingOpener. Tests that need only
 * link handling build a bare EngineScope and call the service or link builder directly. The opener
 * goes into the shared default service provider, so it is registered after the game or engine
 * exists and before the action that opens a link. Mail.Read turns a recorded link back into plain
 * texts for comparison.
 */
using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia.Analytics;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.GDPR;
using Vantor.UI;

namespace Orvia.Tests.Analytics;

/// <summary>The game's consent popup at the first start, the forget-me question and the data-protection mails, in the game as the app starts it.</summary>
public sealed class ConsentTests
{
    /// <summary>
    /// Takes the place of the device's link opener: it keeps each address in call order and reports
    /// success, so callers go on as if the page had opened.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<Uri> opened = [];

        public bool Open(Uri url)
        {
            opened.Add(url);
            return true;
        }
    }

    /// <summary>
    /// Yields the entity only while its state is below despawning, so a popup that is already
    /// closing counts as closed. UISystem.instance must exist, which is why waits during the start
    /// test UISystem.exists first.
    /// </summary>
    private static UIEntityController? Open(string id) => UISystem.instance!.GetEntityByID(id) is { state: < UIEntityState.despawning } open ? open : null;

    /// <summary>
    /// Also false while there is no loader instance yet, so it can be asked at any point of the
    /// start.
    /// </summary>
    private static bool LoaderFinished() => SystemLoader.instance is { isLoadingComplete: true };

    public enum Dismissal { AcceptButton, BackKey, ClosedByTheGame }

    [Theory]
    [InlineData(Dismissal.AcceptButton)]
    [InlineData(Dismissal.BackKey)]
    [InlineData(Dismissal.ClosedByTheGame)]
    public void A_first_start_waits_at_the_consent_popup_and_any_dismissal_stores_consent(Dismissal dismissal)
    {
        using var game = new GameStart(consented: false);
        Assert.True(game.RunUntil(() => UISystem.exists && Open(UIConstants.popup_gdpr_consent) is not null), "no consent popup");
        // Without these extra frames the next check would prove little: the loader could still be
        // running simply because the popup had just appeared.
        game.Host.RunFrames(120);
        Assert.False(LoaderFinished(), "the start went on without an answer");
        // Asks for the key itself, not its value, so that "not answered yet" differs from any
        // stored answer.
        Assert.False(DeviceSettings.Shared.HasKey(GDPRService.CONSENT_KEY));

        var popup = Open(UIConstants.popup_gdpr_consent)!;
        switch (dismissal)
        {
            case Dismissal.AcceptButton:
                popup.entity!.SceneObject.FindChild("Card/Accept")!.GetComponent<Button>()!.Press();
                break;
            case Dismissal.BackKey:
                BackActionListener.instance!.InvokeBackAction();
                break;
            // Closes the popup with no input from the player; the same stored value of 1 is
            // expected as for the button and the back key.
            case Dismissal.ClosedByTheGame:
                UISystem.instance!.DespawnID(UIConstants.popup_gdpr_consent);
                break;
        }

        Assert.True(game.RunUntilLoaded(), "the start did not go on after the answer");
        Assert.Equal(1, DeviceSettings.Shared.GetInt(GDPRService.CONSENT_KEY));
    }

    [Theory]
    [InlineData("Card/PrivacyPolicy", "https://orvia.example.com/privacy")]
    [InlineData("Card/TermsOfService", "https://orvia.example.com/terms")]
    public void The_consent_popups_links_open_the_pages_of_the_remote_variables_and_leave_the_popup_open(string link, string page)
    {
        using var game = new GameStart(consented: false);
        // Registered before the press, since the link is opened during the press or the few frames
        // after it.
        var opener = new RecordingOpener();
        ServiceProvider.DefaultProvider.AddService<IUrlOpener>(opener);
        Assert.True(game.RunUntil(() => UISystem.exists && Open(UIConstants.popup_gdpr_consent) is not null), "no consent popup");

        Open(UIConstants.popup_gdpr_consent)!.entity!.SceneObject.FindChild(link)!.GetComponent<Button>()!.Press();
        game.Host.RunFrames(5);

        // Comparing the whole list also catches a second opening from one press.
        Assert.Equal([page], opener.opened.Select(u => u.AbsoluteUri));
        Assert.NotNull(Open(UIConstants.popup_gdpr_consent));
        // Reading a page is not an answer: no consent may be stored by it.
        Assert.False(DeviceSettings.Shared.HasKey(GDPRService.CONSENT_KEY));
    }

    /// <summary>
    /// The second address differs from the accepted privacy link of the popup test in its scheme
    /// alone, so it shows that the host does not decide.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://orvia.example.com/privacy")]
    [InlineData("file:///etc/passwd")]
    public void A_page_address_that_is_not_a_safe_link_is_refused(string address)
    {
        using var engine = new EngineScope();
        using var log = new LogCapture();
        var opener = new RecordingOpener();
        ServiceProvider.DefaultProvider.AddService<IUrlOpener>(opener);

        // The address is set straight on a new service, so no loaded game or remote variable is
        // involved.
        new GDPRService { urlToPrivacyPolicy = address }.OpenPrivacyPolicyLink();

        Assert.Empty(opener.opened);
        Assert.True(log.Contains("[NativeDevice] Refused to open"), "the refusal was not logged");
    }

    [Fact]
    public void A_consented_player_starts_without_the_popup()
    {
        // Built without the consented argument, unlike the first-start tests, so the loader is
        // expected to finish with no popup to answer.
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        Assert.Null(Open(UIConstants.popup_gdpr_consent));
    }

    [Fact]
    public void A_forgotten_player_stays_at_the_blocker()
    {
        using var game = new GameStart();
        // Must be set before the frames below run, because the start is expected to stop on it.
        DeviceSettings.Shared.SetInt(GDPRService.ASKED_TO_FORGET_KEY, 1);
        Assert.True(game.RunUntil(() => UISystem.exists && Open(UIConstants.popup_simple_wait_shade) is not null), "no blocker");
        game.Host.RunFrames(120);
        Assert.False(LoaderFinished());
        // The wait shade is a general popup, so its body text is compared to tell the blocker from
        // another use of it.
        Assert.Equal(LocalizationSystem.localizer[OrviaGDPRSystem.KEY_BLOCKER_BODY],
            Open(UIConstants.popup_simple_wait_shade)!.arguments.GetValue<string?>(SimplePopup.PARAM_BODY_LABEL, null));
    }

    [Theory]
    [InlineData(false, "player-7", 0)]
    [InlineData(true, "player-7", 1)]
    // Before the first cloud login the mail carries an empty id.
    [InlineData(true, null, 1)]
    public void The_forget_me_question_forgets_and_mails_only_on_yes(bool yes, string? cloudID, int mails)
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        var opener = new RecordingOpener();
        ServiceProvider.DefaultProvider.AddService<IUrlOpener>(opener);
        // Set before the question is shown, because the expected subject and body carry this id.
        Identity.cloudUserID = cloudID;

        OrviaGDPRSystem.instance!.ShowForgetMePopup();
        game.Host.RunFrames(2);
        var question = Open(UIConstants.popup_simple_yes_no)!;
        Assert.Equal(LocalizationSystem.localizer[OrviaGDPRSystem.KEY_FORGET_TITLE], question.arguments.GetValue<string?>(SimplePopup.PARAM_TITLE_LABEL, null));
        ((SimplePopup)question.entity!).ReturnResult(yes);
        // Leaves time for the question to close and for the blocker and mail that follow a yes.
        game.Host.RunFrames(60);

        // The answer doubles as the expected value: yes means blocked with the shade open, no
        // means neither.
        Assert.Equal(yes, GDPRSystem.IsTheGameBlocked());
        Assert.Equal(yes, Open(UIConstants.popup_simple_wait_shade) is not null);
        Assert.Equal(mails, opener.opened.Count);
        // After a no the list of opened links is empty, so reading its first entry would throw.
        if (!yes) return;
        var mail = Mail.Read(opener.opened[0]);
        Assert.Equal("privacy@orvia.example.com", mail.Address);
        // Builds the expected texts with the same placeholder, an absent id becoming an empty
        // text.
        var replacer = new TextReplacer { ["playerCloudID"] = cloudID ?? "" };
        Assert.Equal(LocalizationSystem.localizer.Localize(OrviaGDPRSystem.KEY_FORGET_MAIL_SUBJECT, replacer), mail.Subject);
        Assert.Equal(LocalizationSystem.localizer.Localize(OrviaGDPRSystem.KEY_FORGET_MAIL_BODY, replacer), mail.Body);
        // The comparisons above would also pass if neither text had its placeholder filled, so the
        // id itself is looked for. With no id the subject must contain "player )", the gap left by
        // the empty text.
        Assert.Contains(cloudID ?? "player )", mail.Subject);
    }

    [Fact]
    public void The_developer_menus_ask_to_forget_row_opens_the_forget_me_question()
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        var analytics = DebugUI.instance!.FindPanel<ActionPanel>(null)!.GetCategoryView(DebugSystem.CATEGORY_ANALYTICS);

        Assert.IsType<ActionView>(analytics.FindEntry(DebugSystem.ASK_TO_FORGET)).InvokeAction();
        game.Host.RunFrames(2);

        Assert.Equal(LocalizationSystem.localizer[OrviaGDPRSystem.KEY_FORGET_BODY],
            Open(UIConstants.popup_simple_yes_no)?.arguments.GetValue<string?>(SimplePopup.PARAM_BODY_LABEL, null));
        // Opening the question must not block anything before it is answered.
        Assert.False(GDPRSystem.IsTheGameBlocked());
    }

    /// <summary>A mailto link read back as a mail app reads it: address, then each field percent-decoded.</summary>
    private sealed record Mail(string Address, string Subject, string Body)
    {
        /// <summary>
        /// Splits at "&amp;" and "=" before decoding, so encoded separators stay inside their
        /// values: subject=a%3Db&amp;body=c gives "a=b" and "c". A plus sign is left as it is,
        /// since UnescapeDataString does not turn it into a space.
        /// </summary>
        public static Mail Read(Uri link)
        {
            Assert.Equal("mailto", link.Scheme);
            var text = link.AbsoluteUri["mailto:".Length..];
            var query = text.IndexOf('?');
            var fields = text[(query + 1)..].Split('&').Select(field => field.Split('=')).ToDictionary(pair => pair[0], pair => Uri.UnescapeDataString(pair[1]));
            // Compares the order too: subject first, then body, with no further field.
            Assert.Equal(["subject", "body"], fields.Keys);
            return new Mail(text[..query], fields["subject"], fields["body"]);
        }
    }

    /// <summary>
    /// The rows cover the separators of a link, line breaks, tabs and non-ASCII letters, text that
    /// looks already encoded (decoding "%20" twice would turn it into a space), and empty texts.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "Forget me & my data?", "a=b&c=d #1 ?" },
        { "Données personnelles — joueur 7", "Zeile 1\nZeile 2\n\tß ü 日本" },
        { "100% sure + more", "%20 is not a space; neither is +" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_request_mail_keeps_every_character_of_its_texts_through_the_device_check(string subject, string body)
    {
        using var engine = new EngineScope();
        var opener = new RecordingOpener();
        ServiceProvider.DefaultProvider.AddService<IUrlOpener>(opener);

        Assert.True(NativeDevice.OpenURL(OrviaGDPRSystem.MailToLink("privacy@orvia.example.com", subject, body)), "the device refused the link");

        // Records compare by value, so this checks address, subject and body at once, and Single
        // checks that one link was opened.
        Assert.Equal(new Mail("privacy@orvia.example.com", subject, body), Mail.Read(Assert.Single(opener.opened)));
    }

    /// <summary>
    /// Null and empty are logged as missing. The other rows hold "?", "&amp;" or "#", which in a
    /// link would end the address, add a field or begin a fragment.
    /// </summary>
    [Theory]
    [InlineData(null, "There is no \"gdprMailToAddress\"")]
    [InlineData("", "There is no \"gdprMailToAddress\"")]
    [InlineData("privacy@orvia.example.com?cc=else@example.com", "Refusing the mail address")]
    [InlineData("privacy@orvia.example.com&body=hi", "Refusing the mail address")]
    [InlineData("privacy@orvia.example.com#x", "Refusing the mail address")]
    public void A_missing_or_unsafe_address_opens_the_mail_without_one(string? address, string logged)
    {
        using var engine = new EngineScope();
        using var log = new LogCapture();
        var opener = new RecordingOpener();
        ServiceProvider.DefaultProvider.AddService<IUrlOpener>(opener);

        Assert.True(NativeDevice.OpenURL(OrviaGDPRSystem.MailToLink(address, "Subject", "Body")));

        // The mail still opens, with the question mark directly after the scheme, so the address
        // reads back as an empty text while subject and body are kept.
        Assert.Equal(new Mail("", "Subject", "Body"), Mail.Read(Assert.Single(opener.opened)));
        Assert.True(log.Contains("[OrviaGDPRSystem] " + logged), "not logged: " + logged);
    }
}
