/*
 * Checks the hidden fields a support ticket carries and the messages sent around the support
 * panel. TestHelpDesk overrides the player id and manufacturer, so the field values do not depend
 * on the machine, and TestPanel records what it is given. Parsing and digest rules are tested
 * through static methods. The last test follows one opening: subscribers add fields, the panel
 * opens, and later frames notice that it has closed.
 */
using Engine.Scenes;
using Vantor.Tests.Support;

namespace Vantor.Tests.Diagnostics;

public sealed class HelpDeskTests : EngineFixture
{
    /// <summary>A help desk whose player and device answers are the test's.</summary>
    private sealed class TestHelpDesk : ZendeskApi
    {
        public string? accountId;
        public string? manufacturer;

        public override string? PlayerIdAlphaNumeric() => accountId;

        protected override string? Manufacturer() => manufacturer;
    }

    private sealed class TestPanel : Component, IHelpDeskSupportPanel
    {
        public IReadOnlyDictionary<long, string>? fields;
        public bool isOpen { get; set; }

        public void Open() => isOpen = true;

        public void SetHiddenFields(IReadOnlyDictionary<long, string> hidden) => fields = hidden;
    }

    /// <summary>
    /// The digits are read as a signed 64-bit number: 1A is 26, sixteen F's are -1, and an 8 with
    /// fifteen zeros is the lowest value. Seventeen digits no longer fit and give null, as do empty
    /// and non-hexadecimal texts.
    /// </summary>
    [Theory]
    [InlineData("1A", "26")]
    [InlineData("FFFFFFFFFFFFFFFF", "-1")]
    [InlineData("8000000000000000", "-9223372036854775808")]
    [InlineData("", null)]
    [InlineData("XYZ", null)]
    [InlineData("10000000000000000", null)]
    public void The_account_id_is_read_as_a_hexadecimal_number(string id, string? expected) =>
        Assert.Equal(expected, ZendeskApi.ParsePlayerId(id));

    /// <summary>
    /// The first run wins, so the later API level is ignored, and the hyphen in "6.8.0-45" ends the
    /// run. Text without digits gives an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("Android OS 11 / API-30 (RP1A.200720.012/7005429)", "11")]
    [InlineData("Linux 6.8.0-45-generic #45-Ubuntu SMP", "6.8.0")]
    [InlineData("unknown", "")]
    public void The_os_version_is_the_first_run_of_digits_points_and_bars(string text, string expected) =>
        Assert.Equal(expected, ZendeskApi.ExtractOsVersion(text));

    [Fact]
    public void Field_ids_of_zero_send_nothing_and_a_long_manufacturer_is_cut_to_72()
    {
        // No field ids are set here, so they keep their default and the known account id is still
        // left out.
        var none = Add<TestHelpDesk>(configure: d => d.accountId = "1A");
        Assert.Empty(none.GetInvisibleCustomIssueFields());

        var desk = Add<TestHelpDesk>("Desk 2", d =>
        {
            d.accountId = "1A";
            // 100 characters go in so that the cut to 72 shows; the two account fields carry the
            // same id as decimal and as typed.
            d.manufacturer = new string('m', 100);
            d.PlayerIdFieldId = 1;
            d.PlayerIdAlphaNumericFieldId = 2;
            d.DeviceManufacturerFieldId = 3;
            d.InstallDateFieldId = 4;
            d.DeviceIdFieldId = 5;
        });
        var fields = desk.GetInvisibleCustomIssueFields();
        Assert.Equal("26", fields[1]);
        Assert.Equal("1A", fields[2]);
        Assert.Equal(72, fields[3].Length);
        // No save was written in this run: no install date.
        Assert.False(fields.ContainsKey(4));
    }

    [Fact]
    public void The_ticket_never_carries_the_device_login_id_itself()
    {
        // The digest has a fixed length of 16 and is the same for the same id, so tickets from one
        // device can be matched without showing the id.
        var digest = ZendeskApi.DigestOfDeviceId("machine-id-1234");
        Assert.NotNull(digest);
        Assert.Equal(16, digest!.Length);
        Assert.DoesNotContain("1234", digest);
        Assert.Equal(digest, ZendeskApi.DigestOfDeviceId("machine-id-1234"));
    }

    [Fact]
    public void Subscribers_add_fields_and_opening_announces_open_then_closed_once_the_panel_closes()
    {
        var holder = new SceneObject("Help Desk");
        // The holder stays inactive while its parts are added, so the panel is already in place
        // beneath it when the desk becomes active.
        holder.SetActive(false);
        var panel = new SceneObject("Support", holder).AddComponent<TestPanel>();
        var desk = holder.AddComponent<TestHelpDesk>();
        holder.SetActive(true);
        // The value holds a token on purpose: fields added by subscribers must pass through
        // redaction before they reach the panel.
        desk.populateCustomIssueFields += map => map[9] = "spender token=abc";
        var heard = new List<string>();
        var observer = new TestObserver();
        Messenger.RegisterObserver(ZendeskApi.MessageZendeskUiOpened, observer, () => heard.Add("opened"));
        Messenger.RegisterObserver(ZendeskApi.MessageZendeskUiClosed, observer, () => heard.Add("closed"));

        desk.OpenSupport();
        // Several frames pass with the panel open to show that the closed message does not come
        // early.
        Host.RunFrames(3);
        Assert.Equal(["opened"], heard);
        Assert.Equal("spender token=[redacted]", panel.fields![9]);

        // The panel tells nobody that it closed, so the desk has to find out from isOpen during
        // the next frames.
        panel.isOpen = false;
        Host.RunFrames(2);
        Assert.Equal(["opened", "closed"], heard);
    }

    /// <summary>
    /// Has no members because it serves just as the owner under which the handlers are registered.
    /// </summary>
    private sealed class TestObserver : IMessageObserver;
}
