using Engine.Diagnostics;
using Vantor;

namespace Window.Tests.Main;

/// <summary>A game started after another in the same process does not inherit the tags of the objects the first destroyed.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class TagLeftoversHeadlessTests
{
    private static void OnTheMap() => HeadlessMainScreen.Run((host, _) =>
    {
        Messenger.Dispatch(Orvia.Frontend.UINavigator.MESSAGE_GO_TO_THE_MAP);
        host.RunFrames(60);
    });

    [Fact]
    public void A_second_game_on_the_map_reports_no_dead_tags_of_the_first()
    {
        OnTheMap();
        using var log = new LogCapture();

        OnTheMap();

        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.StartsWith("[GameObjectTag] Removed", StringComparison.Ordinal));
    }
}
