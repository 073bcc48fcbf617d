/*
 * Feeds interface, storyboard and prompt signals into a running game and checks what the analytics
 * observer makes of them. Each test builds a message, or calls the observer directly, and then
 * reads the resulting events by name from `AnalyticsCapture`; the interaction test also looks for
 * the consumer's line in `LogCapture`. xUnit creates a new instance for each test case, so the
 * log, the game and the capture start afresh every time, and `Dispose` releases them in the
 * reverse of the order they were created in.
 */
using Engine.Diagnostics;
using Orvia.Analytics;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Storyboard;

namespace Orvia.Tests.Analytics;

/// <summary>
/// The game's analytics observer as the app starts it: the interface's taps and the tutorial's steps reach the
/// analytics service as events, and the desktop's stand-in consumer writes each one to the log.
/// </summary>
public sealed class OrviaAnalyticsObserverTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the log capture is in place before the game
    /// starts and can hear its start-up.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly PlayingGame game = new();
    private readonly AnalyticsCapture analytics = new();

    public void Dispose()
    {
        analytics.Dispose();
        game.Dispose();
        log.Dispose();
    }

    [Theory]
    // the message's parameters → the event's properties; a parameter left out stays out
    [InlineData("tap", "screen_main", "tab_map", "button")]
    [InlineData("0:1:2", "", "buy_facility", "guidance")]
    [InlineData(null, "screen_map", null, "button")]
    public void A_ui_interaction_message_becomes_the_event_with_its_four_properties(string? action, string? location, string? name, string? type)
    {
        // Checked first so that an observer that did not start fails here, instead of showing up
        // below as a missing event.
        Assert.Equal(SystemStatus.ready, OrviaAnalyticsObserver.instance!.systemStatus);
        var parameters = new SmartDictionary();
        // A null argument leaves its key out of the message altogether, so the third row sends a
        // location and a type and nothing else.
        if (action is not null) parameters[CommonMessages.PARAM_UI_ACTION] = action;
        if (location is not null) parameters[CommonMessages.PARAM_UI_LOCATION] = location;
        if (name is not null) parameters[CommonMessages.PARAM_UI_NAME] = name;
        if (type is not null) parameters[CommonMessages.PARAM_UI_TYPE] = type;

        Messenger.Dispatch(CommonMessages.MESSAGE_UI_INTERACTION, parameters);

        var sent = Assert.Single(analytics.Named(OrviaAnalyticsObserver.EVENT_UI_INTERACTION));
        // An empty string still counts as a value: the second row's location must arrive as "",
        // while the third row's null action and name must leave no key in the event.
        foreach (var (property, value) in new[] { ("ui_action", action), ("ui_location", location), ("ui_name", name), ("ui_type", type) })
        {
            if (value is null) Assert.False(sent.ContainsKey(property), property);
            else Assert.Equal(value, sent[property]);
        }
        Assert.True(log.Contains("[LogAnalyticsConsumer] uiInteraction"), "the stand-in consumer did not log the event");
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_finished_clip_is_a_tutorial_step_unless_it_stays_out_of_analytics(bool sendAnalytics, int events)
    {
        // The completed clip sits second in its sequence, so the expected step number 1 is its
        // zero-based position and cannot be mistaken for a default of 0.
        var first = new TimeClipModel { name = "intro" };
        var clip = new TimeClipModel { name = "tap_checkin", sendAnalytics = sendAnalytics };
        var sequence = new StoryboardSequenceModel { name = "tutorial/first_day", clips = [first, clip] };

        Messenger.DispatchWithNamedParameters(StoryboardSequenceController.MESSAGE_STORYBOARD_CLIP_COMPLETED,
            StoryboardSequenceController.PARAM_CLIP_MODEL, clip, StoryboardSequenceController.PARAM_SEQUENCE_MODEL, sequence);

        var sent = analytics.Named(OrviaAnalyticsObserver.EVENT_TUTORIAL_STEP_COMPLETED).ToList();
        Assert.Equal(events, sent.Count);
        if (events == 0) return;
        Assert.Equal("tutorial/first_day", sent[0]["tutorial_category"]);
        Assert.Equal("tap_checkin", sent[0]["tutorial_step_id"]);
        Assert.Equal(1, sent[0]["tutorial_step_number"]);
    }

    [Fact]
    public void A_cancelled_sequence_is_a_skipped_tutorial_with_its_reason_whatever_the_clip_flag()
    {
        // The flag is false here, which silences a finished clip in the test above, yet the
        // cancellation must still be reported.
        var clip = new TimeClipModel { name = "tap_checkin", sendAnalytics = false };
        var sequence = new StoryboardSequenceModel { name = "tutorial/first_day", clips = [clip] };

        Messenger.DispatchWithNamedParameters(StoryboardSequenceController.MESSAGE_STORYBOARD_CANCELLED,
            StoryboardSequenceController.PARAM_CLIP_MODEL, clip, StoryboardSequenceController.PARAM_SEQUENCE_MODEL, sequence,
            StoryboardSequenceController.PARAM_REASON, "skipped");

        var sent = Assert.Single(analytics.Named(OrviaAnalyticsObserver.EVENT_TUTORIAL_SKIPPED));
        Assert.Equal("skipped", sent["tutorial_skip_reason"]);
        // The clip is the first in its sequence, hence position 0.
        Assert.Equal(0, sent["tutorial_step_number"]);
    }

    [Theory]
    [InlineData("Event Missed Reward Offer", "popup_shop_interstitial_event_missing_rewards", "Event Missed Reward Offer", "popup_shop_interstitial_event_missing_rewards")]
    [InlineData(null, null, "unknown", "unknown")]
    public void A_prompt_is_reported_with_its_reason_and_id(string? reason, string? id, string expectedReason, string expectedID)
    {
        // Called directly, with no message in between; a null reason or id must reach the event as
        // "unknown", so both properties are present either way.
        OrviaAnalyticsObserver.instance!.OnPromptTriggered(reason, id);

        var sent = Assert.Single(analytics.Named(OrviaAnalyticsObserver.EVENT_PROMPT_TRIGGERED));
        Assert.Equal(expectedReason, sent["prompt_reason"]);
        Assert.Equal(expectedID, sent["prompt_id"]);
    }
}
