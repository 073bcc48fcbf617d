/*
 * Checks which links the device layer lets through and how it combines the answers of several
 * platform bridges. A recording opener replaces the real one in the constructor, so links end up
 * in a list and no browser starts. Fake bridges give fixed answers or throw, which lets a test set
 * the order in which NativeDeviceBridges meets failures, missing answers and successes.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Device;

public sealed class NativeDeviceTests : EngineFixture
{
    /// <summary>
    /// A null from CanOpenUri or GetNetworkOperatorName stands for no answer, unlike false, which
    /// is an answer. The throws flag affects Vibrate and CanOpenUri but not the operator name.
    /// </summary>
    private sealed class FakeBridge(bool? canOpen, string? operatorName = null, bool throws = false) : INativeDeviceBridge
    {
        public bool OpenRateUsModal() => false;

        public bool OpenWebView(string url) => false;

        public bool Vibrate() => throws ? throw new InvalidOperationException("no vibrator") : true;

        public bool? CanOpenUri(string uri) => throws ? throw new InvalidOperationException("plug-in missing") : canOpen;

        public string? GetNetworkOperatorName() => operatorName;
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> opened = [];

        public bool Open(Uri url)
        {
            // OriginalString keeps the text as it was passed in, so the comparisons do not depend
            // on how Uri normalises an address.
            opened.Add(url.OriginalString);
            return true;
        }
    }

    private readonly RecordingOpener opener = new();

    public NativeDeviceTests() => ServiceProvider.DefaultProvider.AddService<IUrlOpener>(opener);

    /// <summary>
    /// An absolute https or mailto address passes. The others fail by their scheme, by having none,
    /// as "--help" does, or by holding a space or line break, even after a valid https start.
    /// </summary>
    [Theory]
    [InlineData("https://orvia.example/help", true)]
    [InlineData("mailto:support@orvia.example", true)]
    [InlineData("http://orvia.example", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("orvia://shop", false)]
    [InlineData("--help", false)]
    [InlineData("https://orvia.example/a b", false)]
    [InlineData("https://orvia.example/\n--flag", false)]
    [InlineData("", false)]
    public void Only_https_and_mailto_links_pass_the_check(string url, bool allowed) =>
        Assert.Equal(allowed, SafeUrl.TryParse(url, out _));

    [Fact]
    public void A_refused_link_never_reaches_the_opener()
    {
        // With no bridges in the list, the refusal can come from nothing but the link check.
        var device = new NativeDeviceBridges([]);
        Assert.False(device.OpenURL("file:///home/player/.ssh/id_rsa"));
        Assert.Empty(opener.opened);
        Assert.True(Log.Contains("[NativeDevice] Refused to open"));
    }

    /// <summary>
    /// No answer counts the same as false: the first link is opened only when a bridge confirms it.
    /// </summary>
    [Theory]
    [InlineData(false, "https://fallback.example/")]
    [InlineData(null, "https://fallback.example/")]
    [InlineData(true, "https://app.example/")]
    public void A_link_the_bridges_cannot_open_opens_the_fallback(bool? canOpen, string expected)
    {
        new NativeDeviceBridges([new FakeBridge(canOpen)]).OpenCustomSchemeURL("https://app.example/", "https://fallback.example/");
        Assert.Equal([expected], opener.opened);
    }

    [Fact]
    public void The_running_platforms_url_is_preferred_over_the_fallback()
    {
        // The key is built from the running platform's name, so the test holds on whichever system
        // it runs.
        var platform = Engine.Device.ApplicationInfo.Platform.ToString();
        var urls = new Dictionary<HashedString, string> { [platform] = "https://platform.example/", [NativeDevice.FallbackKey] = "https://fallback.example/" };
        new NativeDeviceBridges([new FakeBridge(true)]).OpenPlatformSpecificURL(urls, NativeDevice.FallbackKey);
        Assert.Equal(["https://platform.example/"], opener.opened);
    }

    [Fact]
    public void Failing_bridges_count_as_not_handling_and_the_next_one_answers()
    {
        // The first bridge throws on Vibrate and CanOpenUri and has no operator name, so those
        // three answers must come from the second. Both return false for the web view and the
        // rating window, so the combined answer stays false.
        var device = new NativeDeviceBridges([new FakeBridge(null, throws: true), new FakeBridge(true, "Orvia Mobile")]);
        Assert.True(device.Vibrate());
        Assert.True(device.CanOpenUri("https://x.example/"));
        Assert.Equal("Orvia Mobile", device.GetNetworkOperatorName());
        Assert.False(device.OpenWebView("https://x.example/"));
        Assert.False(device.OpenRateUsModal());
    }

    [Fact]
    public void Text_copied_through_the_device_is_on_the_clipboard() =>
        Assert.True(new NativeDeviceBridges([]).CopyTextToClipboard("ID-77") && Engine.Device.Clipboard.Text == "ID-77");
}
