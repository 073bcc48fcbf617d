using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.UI;

public class LabelTests : UIFixture
{
    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int Calls { get; private set; }

        public Vector2 MeasureText(string text, string? font, float fontSize)
        {
            Calls++;
            return SimpleTextMeasurer.Instance.MeasureText(text, font, fontSize);
        }

        public float LineHeight(string? font, float fontSize) => SimpleTextMeasurer.Instance.LineHeight(font, fontSize);
    }

    private Label Make(string text, float width = 300, float height = 100) =>
        Place("Label", CanvasObject, 0, 0, width, height).With<Label>(l => { l.Text = text; l.FontSize = 10; }).GetComponent<Label>()!;

    [Fact]
    public void The_layout_is_cached_until_the_text_a_setting_or_the_size_changes()
    {
        var measurer = new CountingMeasurer();
        var label = Make("Hello world");
        label.GetLayout(measurer);
        var calls = measurer.Calls;

        label.GetLayout(measurer);
        Assert.Equal(calls, measurer.Calls);

        label.Text = "Hello there";
        label.GetLayout(measurer);
        Assert.True(measurer.Calls > calls);

        calls = measurer.Calls;
        label.RectTransform!.SizeDelta = new Vector2(50, 100);
        label.GetLayout(measurer);
        Assert.True(measurer.Calls > calls);
    }

    private static void SetAll(Label label, float size, bool wrap, TextHorizontalAlignment alignment, string? font)
    {
        label.FontSize = size;
        label.WordWrap = wrap;
        label.HorizontalAlignment = alignment;
        label.VerticalAlignment = TextVerticalAlignment.Middle;
        label.Overflow = TextOverflowMode.Truncate;
        label.AutoSize = true;
        label.MinFontSize = 4;
        label.MaxFontSize = 40;
        label.MaxVisibleCharacters = -1;
        label.LineSpacing = 1.2f;
        label.Font = font;
    }

    // Cards set their wrapping and sizes every time they show an amount: a setting set to what it already
    // is keeps the layout and makes nothing, and a real change still lays the text out again.
    [Fact]
    public void Settings_set_to_what_they_are_keep_the_layout_and_allocate_nothing()
    {
        var label = Make("+$1.28 M");
        SetAll(label, 12, true, TextHorizontalAlignment.Center, "Body");
        var layout = label.Layout;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) SetAll(label, 12, true, TextHorizontalAlignment.Center, "Body");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(layout, label.Layout);

        label.WordWrap = false;
        Assert.NotSame(layout, label.Layout);
        Assert.False(label.WordWrap);
    }

    // A pop-up amount wraps when it reads "CRIT" and not otherwise: switching back and forth makes nothing
    // after the first switches, and each switch still lays out with the wrapping it asked for; any other
    // change in between is never lost by taking the earlier record back.
    [Fact]
    public void Switching_the_wrapping_back_and_forth_allocates_nothing_and_keeps_other_settings()
    {
        var label = Make("CRIT +1.25K", 30, 100);
        label.WordWrap = false;
        label.WordWrap = true;
        _ = label.Layout;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) label.WordWrap = i % 2 == 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(label.WordWrap);
        Assert.Single(label.Layout.Lines);
        label.WordWrap = true;
        Assert.True(label.Layout.Lines.Count > 1);
        label.WordWrap = false;
        label.FontSize = 14;
        label.WordWrap = true;
        Assert.Equal(14f, label.FontSize);
        Assert.True(label.WordWrap);
        label.WordWrap = false;
        Assert.Equal(14f, label.FontSize);
    }

    // A countdown's label goes back to texts it showed before, and card after card shows the same ones:
    // the layout made once is taken again. Anything that decides the layout still makes a new one.
    [Theory]
    [InlineData("the same text again", true)]
    [InlineData("the same text again as characters", true)]
    [InlineData("another label with the same text and settings", true)]
    [InlineData("another label of another font size", false)]
    [InlineData("another label of another width", false)]
    [InlineData("the same text with markup off", false)]
    [InlineData("after the fonts changed", false)]
    public void A_layout_is_made_once_for_what_decides_it(string second, bool shared)
    {
        var measurer = new CountingMeasurer();
        var label = Make("5s");
        var first = label.GetLayout(measurer);
        label.Text = "4s";
        label.GetLayout(measurer);

        var other = second.StartsWith("another", StringComparison.Ordinal) ? Make("5s") : label;
        switch (second)
        {
            case "the same text again": label.Text = "5s"; break;
            case "the same text again as characters": label.SetText(['5', 's']); break;
            case "another label of another font size": other.FontSize = 12; break;
            case "another label of another width": other.RectTransform!.SizeDelta = new Vector2(120, 100); break;
            case "the same text with markup off": label.Text = "5s"; label.RichText = false; break;
            case "after the fonts changed": label.Text = "5s"; label.ForceLayout(); break;
        }
        var calls = measurer.Calls;
        var again = other.GetLayout(measurer);

        Assert.Equal(shared, ReferenceEquals(first, again));
        Assert.Equal(shared, measurer.Calls == calls);
    }

    [Fact]
    public void Runs_are_drawn_from_the_top_of_the_box_with_their_own_colour_and_bold_font()
    {
        Make("Hi <b>you</b> <color=#FF0000>red</color>");
        Host.RunFrame();
        var texts = Host.Renderer.Calls.Where(c => c.Kind == DrawCallKind.Text).ToList();

        Assert.Equal(["Hi ", "you", " ", "red"], texts.Select(t => t.Text));
        Assert.All(texts, t => Assert.Equal(100f, t.Rect.YMax, 3));
        Assert.Equal(new Color(1, 0, 0), texts[3].Color);
        Assert.Equal(18f, texts[1].Rect.X, 3);
    }

    [Fact]
    public void Rich_text_off_shows_the_tags_as_typed()
    {
        var label = Make("<b>bold</b>");
        label.RichText = false;
        Assert.Equal("<b>bold</b>".Length, label.CharacterCount);
    }

    [Fact]
    public void Maximum_visible_characters_hides_the_rest()
    {
        var label = Make("Hello world");
        label.MaxVisibleCharacters = 4;
        Host.RunFrame();
        Assert.Equal("Hell", Assert.Single(Host.Renderer.Calls, c => c.Kind == DrawCallKind.Text).Text);
        Assert.Equal(11, label.CharacterCount);
    }

    [Theory]
    [InlineData(35, 95, "terms")]  // "Read " is 30 units wide: "terms" spans x 30..60 on the first line
    [InlineData(55, 95, "terms")]
    [InlineData(5, 95, null)]      // over "Read "
    [InlineData(40, 50, null)]     // below the text
    public void A_link_is_found_under_a_screen_point(float x, float y, string? link)
    {
        var label = Make("Read <link=terms>terms</link> now");

        Assert.Equal(link is not null, label.TryGetLinkAt(new Vector2(x, y), out var id));
        Assert.Equal(link ?? "", id);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits_and_draws_at_it()
    {
        var label = Make("Fit me", width: 60, height: 100);
        label.WordWrap = false;
        label.AutoSize = true;
        label.MinFontSize = 5;
        label.MaxFontSize = 40;

        Assert.InRange(label.FontSizeUsed, 16f, 16.7f); // 6 characters × 0.6 × size ≤ 60
        Host.RunFrame();
        Assert.Equal(label.FontSizeUsed, Host.Renderer.Calls.Single(c => c.Kind == DrawCallKind.Text).Rect.Height / 1.2f, 3);
    }

    // A countdown or a rising amount shows a new text each second: laid out again in the label's own
    // layout, a text of the same shape makes nothing once the first change has been laid out.
    [Theory]
    [InlineData("plain", "{0}:{1:00}")]
    [InlineData("centred best fit", "+${0}.{1:00} M")]
    [InlineData("markup off", "<b>{0}</b>:{1:00}")]
    [InlineData("spaces and words", "Ready in {0}m {1:00}s")]
    public void A_changed_text_of_the_same_shape_is_laid_out_again_without_allocating(string kind, string format)
    {
        var texts = Enumerable.Range(0, 12).Select(i => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, 5, 59 - i)).ToArray();
        var label = Make(texts[0], 200, 40);
        if (kind == "centred best fit")
        {
            label.HorizontalAlignment = TextHorizontalAlignment.Center;
            label.AutoSize = true;
            label.MinFontSize = 4;
            label.MaxFontSize = 40;
        }
        if (kind == "markup off") label.RichText = false;
        var measurer = SimpleTextMeasurer.Instance;
        label.GetLayout(measurer);
        for (var i = 1; i < 3; i++)
        {
            label.Text = texts[i];
            label.GetLayout(measurer);
        }

        var allocated = TestSupport.SteadyAllocations.Fewest(() =>
        {
            for (var i = 3; i < texts.Length; i++)
            {
                label.Text = texts[i];
                label.GetLayout(measurer);
            }
        });

        Assert.Equal(0, allocated);
        var expected = label.RichText ? RichTextParser.Parse(texts[^1]) : Engine.Text.RichText.FromPlain(texts[^1]);
        var settings = new TextLayoutSettings
        {
            BoxSize = new Vector2(200, 40), FontSize = 10, HorizontalAlignment = label.HorizontalAlignment,
            AutoSize = label.AutoSize, MinFontSize = label.MinFontSize, MaxFontSize = label.MaxFontSize,
        };
        Tests.Text.TextLayoutInPlaceTests.AssertSameLayout(TextLayoutEngine.Layout(expected, settings, measurer), label.GetLayout(measurer));
    }

    // A facility's output pop first changes its text long after the screen opened: its first own
    // layouts make only that layout and its plain text, not tokens and line breakers of their own,
    // which every label of the world shares warm (a layouter per label is a few kilobytes each).
    [Fact]
    public void A_labels_first_own_layouts_make_only_the_layout_itself()
    {
        var measurer = SimpleTextMeasurer.Instance;
        var warm = Make("+$1.00K", 200, 40);
        warm.GetLayout(measurer);
        foreach (var text in new[] { "+$1.25K", "CRIT +$2.50K", "+$3.75K" })
        {
            warm.Text = text;
            warm.GetLayout(measurer);
        }
        var fresh = Enumerable.Range(0, 3).Select(_ => Make("0", 200, 40)).ToArray();
        foreach (var label in fresh) label.GetLayout(measurer);
        var next = 0;

        var allocated = TestSupport.SteadyAllocations.Fewest(() =>
        {
            var label = fresh[next++];
            label.Text = "+$4.10K";
            label.GetLayout(measurer);
            label.Text = "+$4.20K";
            label.GetLayout(measurer);
        });

        Assert.True(allocated < 1024, $"{allocated} bytes for a label's first two own layouts");
        var settings = new TextLayoutSettings { BoxSize = new Vector2(200, 40), FontSize = 10 };
        Tests.Text.TextLayoutInPlaceTests.AssertSameLayout(TextLayoutEngine.Layout(Engine.Text.RichText.FromPlain("+$4.20K"), settings, measurer), fresh[0].GetLayout(measurer));
    }

    // A label that pops an amount up is prepared with its widest texts when it is built: its first texts
    // then make nothing, and what it showed before is still what it shows.
    [Fact]
    public void A_label_prepared_with_its_widest_texts_shows_its_first_ones_allocating_nothing()
    {
        var warm = Make("+$1.00K", 96, 52);
        foreach (var text in new[] { "+$1.25K", "CRIT +$2.50K" })
        {
            warm.Text = text;
            _ = warm.Layout;
        }
        var fresh = Enumerable.Range(0, 3).Select(_ => Make("", 96, 52)).ToArray();
        foreach (var label in fresh)
        {
            _ = label.Layout;
            label.Prepare("+$999.99 aa");
            label.Prepare("CRIT +$999.99 aa");
            Assert.Equal("", label.Text);
            Assert.Equal(0, label.Layout.CharacterCount);
        }
        var next = 0;

        var allocated = TestSupport.SteadyAllocations.Fewest(() =>
        {
            var label = fresh[next++];
            Span<char> shown = stackalloc char[16];
            "+$4.10 K".CopyTo(shown);
            label.SetText(shown[..8]);
            _ = label.Layout;
            "CRIT +$5.20 K".CopyTo(shown);
            label.SetText(shown[..13]);
            _ = label.Layout;
        });

        Assert.Equal(0, allocated);
        var settings = new TextLayoutSettings { BoxSize = new Vector2(96, 52), FontSize = 10 };
        Tests.Text.TextLayoutInPlaceTests.AssertSameLayout(TextLayoutEngine.Layout(Engine.Text.RichText.FromPlain("CRIT +$5.20 K"), settings, SimpleTextMeasurer.Instance), fresh[0].Layout);
    }

    // The label's own layout is refilled from text to text: each reads as a fresh layout of its text,
    // with markup read or shown as typed, whatever the label showed before it.
    [Theory]
    [InlineData("Hi <b>you</b> <color=#FF0000>red</color> <link=go>go</link>", true)]
    [InlineData("Hi <b>you</b> shown as typed", false)]
    [InlineData("a plain line that wraps over the narrow box", true)]
    [InlineData("line\nand another", true)]
    [InlineData("", true)]
    public void Each_text_a_label_shows_is_laid_out_as_a_fresh_layout_of_it(string text, bool rich)
    {
        var measurer = SimpleTextMeasurer.Instance;
        var label = Make("<b>first</b> text <link=old>with a link</link> over\nlines", 80, 100);
        label.RichText = rich;
        label.GetLayout(measurer);
        label.Text = "second <size=14>text</size> of many words in many runs";
        label.GetLayout(measurer);

        label.Text = text;
        var settings = new TextLayoutSettings { BoxSize = new Vector2(80, 100), FontSize = 10 };
        var parsed = rich ? RichTextParser.Parse(text) : Engine.Text.RichText.FromPlain(text);
        Tests.Text.TextLayoutInPlaceTests.AssertSameLayout(TextLayoutEngine.Layout(parsed, settings, measurer), label.GetLayout(measurer));
    }

    // Cards are copies of a template whose label may already have its own layout: a copy showing
    // another text must never refill the layout the template (or another copy) draws.
    [Fact]
    public void A_copied_label_lays_its_texts_out_apart_from_the_original()
    {
        var measurer = SimpleTextMeasurer.Instance;
        var label = Make("5s");
        label.GetLayout(measurer);
        label.Text = "4s";
        var original = label.GetLayout(measurer);

        var copy = SceneObject.Instantiate(label.SceneObject, CanvasObject).GetComponent<Label>()!;
        copy.Text = "3s";
        copy.GetLayout(measurer);
        copy.Text = "2s";
        copy.GetLayout(measurer);

        Assert.Equal("4s", Assert.Single(original.Runs).Text);
        Assert.Equal("4s", Assert.Single(label.GetLayout(measurer).Runs).Text);
        Assert.Equal("2s", Assert.Single(copy.GetLayout(measurer).Runs).Text);
    }

    // A number written into a span is copied in: the caller's characters are free again at once, and
    // the text lays out and draws exactly as the same string would, from either path a label lays out by.
    [Theory]
    [InlineData("plain", "1,250", true)]
    [InlineData("plain after other texts", "1,250", false)]
    [InlineData("markup", "<b>+1,250</b> <color=#FFD700>coins</color>", false)]
    [InlineData("wrapped", "Next shipment leaves in 3 minutes", false)]
    [InlineData("typewriter", "<b>Hello</b> there world", false)]
    [InlineData("empty", "", false)]
    public void Characters_lay_out_and_draw_as_the_same_string(string kind, string text, bool first)
    {
        var measurer = SimpleTextMeasurer.Instance;
        var label = Make("<b>before</b> a text of <link=x>many</link> runs", 80, 100);
        if (kind == "typewriter") label.MaxVisibleCharacters = 9;
        if (!first) label.GetLayout(measurer);
        var source = (text + "+garbage after").ToCharArray();

        label.SetText(source.AsSpan(0, text.Length));
        Array.Fill(source, 'x');

        Assert.Equal(text, label.Text);
        var settings = new TextLayoutSettings { BoxSize = new Vector2(80, 100), FontSize = 10, MaxVisibleCharacters = label.MaxVisibleCharacters };
        Tests.Text.TextLayoutInPlaceTests.AssertSameLayout(TextLayoutEngine.Layout(RichTextParser.Parse(text), settings, measurer), label.GetLayout(measurer));
        var asCharacters = DrawnTexts();
        label.Text = "something else";
        Host.RunFrame();
        label.Text = text;
        Assert.Equal(DrawnTexts(), asCharacters);
    }

    private List<(string?, Rect, Color)> DrawnTexts()
    {
        Host.RunFrame();
        return Host.Renderer.Calls.Where(c => c.Kind == DrawCallKind.Text).Select(c => (c.Text, c.Rect, c.Color)).ToList();
    }

    // The string is made when asked for and kept until the text changes; equal characters change nothing.
    [Fact]
    public void Text_reads_the_characters_set_and_equal_characters_keep_everything()
    {
        var label = Make("start");
        label.SetText("12:05");
        var layout = label.Layout;
        var text = label.Text;

        label.SetText("12:05".ToCharArray());

        Assert.Equal("12:05", text);
        Assert.Same(text, label.Text);
        Assert.Same(layout, label.Layout);
        label.SetText("12:04");
        Assert.Equal("12:04", label.Text);
        label.Text = "12:04";
        Assert.Equal("12:04", Assert.Single(label.Layout.Runs).Text);
    }

    // An amount counting up on an idle screen: once its length has been seen, a new number written into
    // a span and shown makes nothing, through layout and the frame's draw list.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_changed_number_allocates_nothing_after_warm_up(bool centredBestFit)
    {
        var label = Make("0", 200, 40);
        if (centredBestFit)
        {
            label.HorizontalAlignment = TextHorizontalAlignment.Center;
            label.AutoSize = true;
            label.MinFontSize = 4;
            label.MaxFontSize = 40;
        }
        var list = new UIDrawList();
        void Show(int value)
        {
            Span<char> digits = stackalloc char[16];
            value.TryFormat(digits, out var written, "N0", System.Globalization.CultureInfo.InvariantCulture);
            label.SetText(digits[..written]);
            list.Clear();
            UI.BuildDrawList(list, SimpleTextMeasurer.Instance);
        }
        Host.RunFrame();
        for (var i = 0; i < 3; i++) Show(100_000 + i);

        var allocated = TestSupport.SteadyAllocations.Fewest(() =>
        {
            for (var i = 3; i < 40; i++) Show(100_000 + i * 7);
        });

        Assert.Equal(0, allocated);
        Assert.Equal("100,273", Assert.Single(list.Commands, c => c.Kind == UIDrawKind.Text).Text.ToString());
        Assert.Equal("100,273", label.Text);
    }

    // A copy gets its own characters: the original's next number must never show on the copy.
    [Fact]
    public void A_copied_label_keeps_its_characters_when_the_original_changes()
    {
        var measurer = SimpleTextMeasurer.Instance;
        var label = Make("5s");
        label.GetLayout(measurer);
        label.SetText("4s");
        label.GetLayout(measurer);

        var copy = SceneObject.Instantiate(label.SceneObject, CanvasObject).GetComponent<Label>()!;
        label.SetText("3s");
        label.GetLayout(measurer);

        Assert.Equal("4s", Assert.Single(copy.GetLayout(measurer).Runs).Text);
        Assert.Equal("4s", copy.Text);
        Assert.Equal("3s", label.Text);
    }
}
