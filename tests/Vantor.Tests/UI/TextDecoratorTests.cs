/*
 * Exercises the components that read or change a label's text, along with the pointer handler and
 * the label bridge. The tests build a label on the fixture's canvas, attach one component, trigger
 * it by a frame, a message or a direct call, and read the label back. Where a component depends on
 * its settings, AddConfigured takes a callback that fills them. The localizer and the device
 * settings are shared objects, so what a test stores there outlives its own labels.
 */
using Engine.Text;
using Engine.UI;
using Engine.UI.Events;
using Vantor.UI;

namespace Vantor.Tests.UI;

public sealed class TextDecoratorTests : UIFixture
{
    /// <summary>
    /// Platform and URL alternate between the bars, and an empty platform reads as "fallback".
    /// "Linux|a||b" splits into Linux, a, empty and b, which makes two pairs; one part or three
    /// parts cannot be paired, so the result is null.
    /// </summary>
    [Theory]
    [InlineData("Android|https://play.example/app", "Android=https://play.example/app")]
    [InlineData("|https://orvia.example/", "fallback=https://orvia.example/")]
    [InlineData("Linux|https://a.example/||https://b.example/", "Linux=https://a.example/;fallback=https://b.example/")]
    [InlineData("Linux|https://a.example/|extra", null)]
    [InlineData("https://orvia.example/", null)]
    public void Link_ids_are_read_as_platform_and_url_pairs(string id, string? expected)
    {
        var map = RichTextHyperlinkDecorator.ParsePlatformSpecificURLs(id);
        // Flattening the map to one string checks keys, URLs and their order together, while a
        // rejected id stays null.
        Assert.Equal(expected, map is null ? null : string.Join(";", map.Select(p => $"{p.Key.originalString}={p.Value}")));
    }

    [Fact]
    public void Untrusted_text_shows_its_markup_as_typed()
    {
        // Holds a complete link tag and an unclosed bold tag, so both kinds of markup have to
        // survive as plain characters.
        var name = "<link=\"file:///etc\">Ann</link> <b>";
        var text = UIObject.Create("Text", Canvas).AddComponent<Label>();
        text.Text = RichTextEscaping.Escape(name);
        // Parsing the escaped text must give back the typed name, and the empty list of link ids
        // shows that the link tag did not turn into a link.
        var parsed = RichTextParser.Parse(text.Text);
        Assert.Equal(name, parsed.PlainText);
        Assert.Empty(text.Layout.LinkIds);
    }

    [Fact]
    public void A_typewriter_shows_one_more_character_per_delay()
    {
        var label = UIObject.Create("Line", Canvas).AddComponent<Label>();
        label.Text = "Hello";
        label.SceneObject.AddComponent<TypewriterEffect>().delay = 0.1f;
        // 0.01 s is shorter than the 0.1 s delay, so nothing shows yet. The later frames of 0.11 s
        // each exceed one delay but not two: four of them show four letters, and the fifth
        // completes "Hello".
        Host.RunFrame(0.01);
        Assert.Equal(0, label.MaxVisibleCharacters);
        Host.RunFrames(4, 0.11);
        Assert.Equal(4, label.MaxVisibleCharacters);
        Host.RunFrame(0.11);
        Assert.Equal(5, label.MaxVisibleCharacters);
    }

    [Fact]
    public void An_empty_typewriter_text_ends_at_once_with_nothing_visible()
    {
        // The label's text is left unset, so there is no character to wait for and the visible
        // count must be 0 after two frames.
        var label = UIObject.Create("Line", Canvas).AddComponent<Label>();
        var typewriter = label.SceneObject.AddComponent<TypewriterEffect>();
        Host.RunFrames(2);
        Assert.Equal(0, label.MaxVisibleCharacters);
        Assert.NotNull(typewriter);
    }

    [Fact]
    public void A_localized_decorator_waits_for_the_language_and_follows_changes()
    {
        var label = UIObject.Create("Title", Canvas).AddComponent<Label>();
        label.Text = "before";
        // Setting the key alone must not blank or replace the text the label already has.
        AddConfigured<LocalizedTextDecorator>(label.SceneObject, d => d.localizationKey = "greeting");
        Assert.Equal("before", label.Text);

        // The table is loaded before the message is sent, so the new text can be found when the
        // decorator reacts.
        LocalizationSystem.localizer.LoadLanguage("en-US", new Dictionary<HashedString, string> { ["greeting"] = "Welcome" });
        Messenger.Dispatch(Localizer.MESSAGE_LANGUAGE_LOADED);
        Assert.Equal("Welcome", label.Text);
    }

    [Fact]
    public void A_version_label_fills_its_token_and_without_a_replacement_key_is_left_alone()
    {
        // Here the language is loaded before the decorator is added, so the label is filled
        // without any message.
        LocalizationSystem.localizer.LoadLanguage("en-US", new Dictionary<HashedString, string> { ["version"] = "Version {v}" });
        var label = UIObject.Create("Version", Canvas).AddComponent<Label>();
        var decorator = AddConfigured<GameVersionLabel>(label.SceneObject, d => { d.localizationKey = "version"; d.replacementKey = "v"; });
        Assert.Equal("Version " + decorator.gameVersion, label.Text);

        // The key "version" has a text, but with no replacementKey the label must keep the text it
        // was given.
        var other = UIObject.Create("Other", Canvas).AddComponent<Label>();
        other.Text = "as designed";
        AddConfigured<GameVersionLabel>(other.SceneObject, d => d.localizationKey = "version");
        Assert.Equal("as designed", other.Text);
    }

    /// <summary>
    /// The rows give dragging, allowDraggingOnPointerUp and the expected callbacks. Only a drag
    /// that is not allowed drops the callback.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 1)]
    public void A_release_after_a_drag_is_swallowed_unless_allowed(bool dragging, bool allow, int expectedUps)
    {
        var decorator = ImageBox("Pad", Canvas, 0, 0, 50, 50).AddComponent<PointerHandlerDecorator>();
        decorator.allowDraggingOnPointerUp = allow;
        var ups = 0;
        decorator.onPointerUp += () => ups++;
        var data = new PointerEventData(Host.Runtime.EventSystem) { Dragging = dragging };
        decorator.OnPointerUp(data);
        Assert.Equal(expectedUps, ups);
        // The event is marked as used in all three rows, also when the callback was held back.
        Assert.True(data.Used);
    }

    [Fact]
    public void The_rich_text_bridge_takes_exactly_the_label_type_and_keeps_fractional_sizes()
    {
        var bridge = new RichTextLabelBridge();
        Assert.True(bridge.CanBridgeType(typeof(Label)));
        Assert.False(bridge.CanBridgeType(typeof(Image)));
        var label = UIObject.Create("L", Canvas).AddComponent<Label>();
        // A size with a fraction would come back changed if the bridge passed it through an
        // integer.
        bridge.SetFontSize(label, 17.5f);
        Assert.Equal(17.5f, bridge.GetFontSize(label));
    }

    [Fact]
    public void An_identity_label_rereads_its_id_on_every_change_and_shows_it_escaped()
    {
        const string kind = "testIdentityLabelKind";
        var settings = Engine.Device.DeviceSettings.Shared;
        try
        {
            var label = UIObject.Create("Id", Canvas).AddComponent<Label>();
            var identity = AddConfigured<IdentityLabel>(label.SceneObject, l => l.identityKind = kind);
            Assert.Equal("", label.Text);

            // The stored id contains tags, so the label has to escape it: parsing the label's text
            // must return the id with its tags visible.
            settings.SetString(Identity.SETTINGS_KEY_PREFIX + kind, "<b>7F3A</b>");
            // The message names another kind and carries the value "x", yet the label must update.
            // It therefore reads its own id from the settings and uses neither the kind nor the
            // value of the message.
            Messenger.DispatchWithNamedParameters(Identity.MESSAGE_ID_CHANGED, "kind", "someOtherKind", "value", "x");
            Assert.Equal("<b>7F3A</b>", RichTextParser.Parse(label.Text).PlainText);

            // The clipboard receives the id as stored, not the escaped form the label displays.
            identity.CopyToClipboard();
            Assert.Equal("<b>7F3A</b>", Engine.Device.Clipboard.Text);
        }
        finally
        {
            // The settings are shared, so the key is removed even when an assertion fails.
            settings.DeleteKey(Identity.SETTINGS_KEY_PREFIX + kind);
        }
    }
}
