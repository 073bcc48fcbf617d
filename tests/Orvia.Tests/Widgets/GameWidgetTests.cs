/*
 * Gathers small checks of the frontend: theme colours, cooldowns, the buy multiplier, the blur
 * requirement, colour parsing and gradient presets. Tests that need a scene create their
 * components through the WidgetScene base and step the engine by hand, so results depend on the
 * frames run and not on real time. The blur and colour parsing tests call static helpers and need
 * no frame.
 */
using Engine.Mathematics;
using Engine.Text;
using Engine.UI;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Widgets;

public sealed class GameWidgetTests : WidgetScene
{
    [Fact]
    public void A_theme_colour_is_opaque_and_an_event_airport_shows_its_own_colours()
    {
        // The hex pairs 33, 66 and CC are 51, 102 and 204 of 255, giving 0.2, 0.4 and 0.8. The
        // trailing 80 is an alpha of about a half, which the theme lookup must replace with 1.
        Airport.model!.orphanData!["themePrimary"] = "#3366CC80";
        // The two alphas differ from each other and from 1, so the later checks can tell that each
        // colour kept its own.
        var image = Create<GradientImage>(g => { g.Color = new Color(1, 1, 1, 0.5f); g.SecondColor = new Color(1, 1, 1, 0.25f); });
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f, 1f), ColorThemeDecorator.GetColor("themePrimary"));

        var eventAirport = Play(new AirportModel { id = "event_paris", orphanData = new SmartDictionary { ["themePrimary"] = "#FF0000", ["themeSecondary"] = "#00FF00" } });
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ColorThemeDecorator.GetColor("themePrimary"));

        // Applied: red, green and blue replaced, each colour's own alpha kept.
        var decorator = image.SceneObject.AddComponent<ColorThemeDecorator>();
        decorator.primaryColorKey = "themePrimary";
        decorator.secondaryColorKey = "themeSecondary";
        decorator.Apply();
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), image.Color);
        Assert.Equal(new Color(0f, 1f, 0f, 0.25f), image.SecondColor);
        // The same airport reloaded with other colours shows the new ones.
        Play(new AirportModel { id = GameState.DefaultAirportID, orphanData = new SmartDictionary { ["themePrimary"] = "#00FF00" } });
        Assert.Equal(new Color(0f, 1f, 0f, 1f), ColorThemeDecorator.GetColor("themePrimary"));
        Assert.Null(ColorThemeDecorator.GetColor("missing"));
        Assert.Null(ColorThemeDecorator.GetColor(""));
        Assert.NotNull(eventAirport);
    }

    /// <summary>
    /// Frames fall at steps of 0.25 s. The first question is answered yes, the next comes 0.25 s
    /// later and is refused, and the third comes a full 0.5 s after the yes and is granted. Both
    /// numbers are exact in binary, so no rounding blurs the limit.
    /// </summary>
    [Fact]
    public void A_cooldown_asked_every_quarter_second_for_half_a_second_answers_every_second_frame()
    {
        var tracker = new CooldownTracker();
        var answers = new List<bool>();
        for (var i = 0; i < 6; i++)
        {
            Engine.Host.RunFrame(0.25);
            answers.Add(tracker.IsCooled(0.5f));
        }
        Assert.Equal([true, false, true, false, true, false], answers);
    }

    [Fact]
    public void Advancing_the_buy_multiplier_on_the_last_entry_wraps_and_tells_the_cards()
    {
        // The texts are put in the lookup before the widget's first frame, because the label is
        // already expected to show "x1" after it.
        LocalizationSystem.localizer.localizationLookup["buy_x1"] = "x1";
        LocalizationSystem.localizer.localizationLookup["buy_max"] = "MAX";
        var label = Create<Label>();
        var widget = Create<BuyMultiplierWidget>(w =>
        {
            w.label = new AnyTextLabel(label);
            w.entries = [new() { localizationKey = "buy_x1", multiplier = 1 }, new() { localizationKey = "buy_max", multiplier = -1 }];
        });
        var told = new List<int>();
        var observer = new Observer();
        // Falls back to 0, which is neither entry's multiplier, so a message without the parameter
        // would show up in the list. Registering before the first frame also proves that starting
        // on the first entry sends no message.
        Messenger.RegisterObserver(BuyMultiplierWidget.MESSAGE_BUY_MULTIPLIER_CHANGED, observer, p => told.Add(p.GetValue(BuyMultiplierWidget.PARAM_BUY_MULTIPLIER, 0)));
        Engine.Host.RunFrame();
        Assert.Equal("x1", label.Text);

        widget.AdvanceMultiplier();
        widget.AdvanceMultiplier();
        // The first tap moves from 1 to -1, the last entry, and the second wraps back to 1.
        Assert.Equal([-1, 1], told);
        Assert.Equal(1, widget.buyMultiplier);
        Assert.Equal("x1", label.Text);
    }

    private sealed class Observer : IMessageObserver;

    /// <summary>
    /// The first row sits exactly on all three minimums, which are inclusive. Each other row puts
    /// one value just below its minimum while the others meet theirs, so no strong value can make
    /// up for a weak one.
    /// </summary>
    [Theory]
    [InlineData(4000, 4000, 45, true)]
    [InlineData(4000, 4000, 44, false)]
    [InlineData(3999, 8000, 50, false)]
    [InlineData(8000, 3999, 50, false)]
    public void Only_strong_devices_get_the_blur(int memory, int graphics, int shader, bool blur)
    {
        Assert.Equal(blur, OrviaQuality.SupportsBlurShader(memory, graphics, shader));
    }

    [Theory]
    [InlineData("#07C8F5", true)]
    [InlineData("red", true)]
    [InlineData("#12", false)]
    [InlineData(null, false)]
    public void A_colour_that_does_not_parse_is_transparent_black(string? text, bool parses)
    {
        // Passes when exactly one holds: the text parses, or the result is Color.Clear.
        Assert.Equal(!parses, OrviaUITools.ParseColor(text) == Color.Clear);
    }

    [Fact]
    public void A_gradient_preset_sets_a_vertical_gradient_of_its_two_colours_and_its_properties()
    {
        // Starts in Plain mode so that the preset has to switch the mode itself.
        var image = Create<GradientImage>(g => g.Mode = GradientMode.Plain);
        OrviaUITools.SetMoneyButtonGradient(image);
        Assert.Equal(GradientMode.Vertical, image.Mode);
        Assert.Equal(OrviaUITools.ParseColor("#CDFF00"), image.Color);
        Assert.Equal(OrviaUITools.ParseColor("#0BCC79"), image.SecondColor);
        Assert.Equal([0f, 1f, 1.4f], image.MaterialProperties);
    }
}
