using Engine.Scenes;
using Engine.Tests.Scenes;
using Engine.UI.Events;

namespace Engine.Tests.UI;

/// <summary>
/// An event reaches the object's handlers as they were when it was sent: one a handler adds waits for the
/// next event, and an event a handler sends on the way reaches its own handlers without cutting the first short.
/// </summary>
public sealed class EventRouterTests : EngineFixture
{
    public interface IPingHandler : IEventHandler
    {
        void OnPing(List<string> heard);
    }

    public sealed class Listener : Component, IPingHandler
    {
        public string name = "";
        public Action? onFirstPing;

        public void OnPing(List<string> heard)
        {
            heard.Add(name);
            var once = onFirstPing;
            onFirstPing = null;
            once?.Invoke();
        }
    }

    private static bool Ping(SceneObject target, List<string> heard) =>
        EventRouter.Execute<IPingHandler, List<string>>(target, heard, static (handler, heard) => handler.OnPing(heard));

    private static Listener Add(SceneObject obj, string name)
    {
        var listener = obj.AddComponent<Listener>();
        listener.name = name;
        return listener;
    }

    [Theory]
    // what the first listener does as it hears the first ping → what the two pings reach, in order
    [InlineData("adds a listener", "a b | a b c")]
    [InlineData("pings again", "a a b b | a b")]
    [InlineData("pings another object", "a x b | a b")]
    [InlineData("nothing", "a b | a b")]
    public void A_ping_reaches_the_handlers_there_when_it_was_sent(string firstDoes, string expected)
    {
        var obj = new SceneObject("Target");
        var other = new SceneObject("Other");
        Add(other, "x");
        var heard = new List<string>();
        var first = Add(obj, "a");
        Add(obj, "b");
        first.onFirstPing = firstDoes switch
        {
            "adds a listener" => () => Add(obj, "c"),
            "pings again" => () => Ping(obj, heard),
            "pings another object" => () => Ping(other, heard),
            _ => null,
        };

        Assert.True(Ping(obj, heard));
        heard.Add("|");
        Assert.True(Ping(obj, heard));

        Assert.Equal(expected, string.Join(' ', heard));
    }

    [Fact]
    public void An_object_without_a_receiving_handler_hears_nothing()
    {
        var heard = new List<string>();
        var obj = new SceneObject("Target");
        Add(obj, "a").Enabled = false;

        Assert.False(Ping(obj, heard));
        Assert.Empty(heard);
    }
}
