/*
 * Checks the payload the interaction widget sends when it must rely on its own settings and object
 * name. Each case sets up the widget, runs a frame, subscribes to the message, triggers the report
 * once and then reads the payload back key by key.
 */
using Vantor.Analytics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Analytics;

/// <summary>The button reporter outside any UI entity: its own settings and name make the message.</summary>
public sealed class UIInteractionWidgetTests : EngineFixture, IMessageObserver
{
    [Theory]
    // fallback location, action, type → what "uiInteraction" carries (the location stays absent without a fallback)
    [InlineData("screen_settings", null, null, "screen_settings", "tap", "button")]
    [InlineData(null, "hold", "toggle", null, "hold", "toggle")]
    public void A_tap_is_reported_under_the_widget_s_name_with_the_fallback_location_where_no_entity_gives_one(
        string? fallback, string? action, string? type, string? location, string expectedAction, string expectedType)
    {
        var widget = Add<UIInteractionWidget>("Sound Toggle", w =>
        {
            w.locationFallback = fallback;
            w.findEntityOnStart = true;
            // A null argument skips the assignment, so the first case tests the widget's own
            // defaults, "tap" and "button".
            if (action is not null) w.action = action;
            if (type is not null) w.type = type;
        });
        Host.RunFrame();
        SmartDictionary? heard = null;
        // If nothing is sent, heard stays null and the first assertion fails before the payload is
        // read.
        Messenger.RegisterObserver(CommonMessages.MESSAGE_UI_INTERACTION, this, p => heard = p);

        widget.OnUIInteraction();

        Assert.NotNull(heard);
        Assert.Equal(expectedAction, heard.GetValue<string?>(CommonMessages.PARAM_UI_ACTION, null));
        // The null default makes a missing key read as null, which is what the second case
        // expects.
        Assert.Equal(location, heard.GetValue<string?>(CommonMessages.PARAM_UI_LOCATION, null));
        Assert.Equal("Sound Toggle", heard.GetValue<string?>(CommonMessages.PARAM_UI_NAME, null));
        Assert.Equal(expectedType, heard.GetValue<string?>(CommonMessages.PARAM_UI_TYPE, null));
    }
}
