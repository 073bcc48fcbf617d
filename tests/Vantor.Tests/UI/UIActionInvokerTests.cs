/*
 * Calls UIActionInvoker with plain strings and checks what reaches the messenger, the UI system
 * and the link opener. Results show up as a received message, as the list of live entity
 * controllers or as logged warnings. The second class registers a recording IUrlOpener, so
 * accepted links are collected in a list and can be compared.
 */
using Engine.Diagnostics;

namespace Vantor.Tests.UI;

public class UIActionInvokerTests : UIScene
{
    [Fact]
    public void A_message_text_is_dispatched_with_its_pairs_and_the_query_entries()
    {
        Start(Records());
        var invoker = Add<UIActionInvoker>();
        SmartDictionary? received = null;
        Messenger.RegisterObserver("openShopScreen", Observer, p => received = p);

        // The part before "?" is the message name and the rest becomes dictionary entries. The
        // received dictionary also carries the name and the whole text as queryName and
        // originalQuery.
        invoker.SendVantorMessage("openShopScreen?category=X");

        Assert.NotNull(received);
        Assert.Equal("X", received["category"]);
        Assert.Equal("openShopScreen", received.queryName);
        Assert.Equal("openShopScreen?category=X", received.originalQuery);
    }

    /// <summary>
    /// A name without a "?" is refused as well, not only a text with an empty name or no text at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("openShopScreen")]
    [InlineData("?category=X")]
    [InlineData("")]
    public void A_message_text_that_names_no_message_is_logged_and_ignored(string text)
    {
        Start(Records());
        var invoker = Add<UIActionInvoker>();

        invoker.SendVantorMessage(text);

        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.StartsWith("[UIActionInvoker] The message text"));
    }

    [Fact]
    public void Spawn_and_despawn_by_id_and_tag_and_the_back_key_reach_the_systems()
    {
        // Only popup_a has the tag and only popup_b answers the back key, so each step removes
        // exactly one of the two.
        Start(Records(Record("popup_a", extra: "\"tags\":[\"Settings\"]"), Record("popup_b")));
        Template("T/popup_a");
        Template("T/popup_b", v => v.registerBackAction = true);
        var invoker = Add<UIActionInvoker>();

        invoker.SpawnEntity("popup_a");
        invoker.SpawnEntity("popup_b");
        Assert.Equal(2, System.entityControllers.Count);
        invoker.DespawnEntityTag("Settings");
        Assert.Null(System.GetEntityByID("popup_a"));
        invoker.InvokeBackAction();
        Assert.Empty(System.entityControllers);
        // popup_a is spawned again because the tag has already removed it, leaving the removal by
        // id something to act on.
        invoker.SpawnEntity("popup_a");
        invoker.DepawnEntityID("popup_a");
        Assert.Empty(System.entityControllers);
    }

    /// <summary>
    /// Covers two other schemes, an https address with a space in it, and a text with no scheme.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.com/a b")]
    [InlineData("--help")]
    public void Links_other_than_https_and_mailto_are_refused(string url)
    {
        Start(Records());
        var invoker = Add<UIActionInvoker>();

        invoker.OpenURL(url);
        invoker.OpenWebViewOrBrowser(url);

        // Two warnings, one from each of the two calls.
        Assert.Equal(2, Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("[NativeDevice]")));
    }
}

public class UIActionInvokerLinkTests : UIScene
{
    private sealed class RecordingOpener : IUrlOpener
    {
        /// <summary>
        /// Keeps the addresses in the order they were opened, repeats included.
        /// </summary>
        public List<Uri> Opened { get; } = [];

        public bool Open(Uri url)
        {
            Opened.Add(url);
            return true;
        }
    }

    [Theory]
    [InlineData("https://example.com/help?topic=1")]
    [InlineData("mailto:support@example.com")]
    public void An_allowed_link_is_handed_to_the_platform_as_one_checked_address(string url)
    {
        Start(Records());
        // The opener has to be registered before the calls that look for it. AddService returns it
        // as the interface, hence the cast when the list is read.
        var opener = ServiceProvider.DefaultProvider.AddService<IUrlOpener>(new RecordingOpener());
        var invoker = Add<UIActionInvoker>();

        invoker.OpenURL(url);
        invoker.OpenWebViewOrBrowser(url);

        // Both methods hand over the link once, so the same address appears twice.
        Assert.Equal([new Uri(url), new Uri(url)], ((RecordingOpener)opener).Opened);
    }
}
