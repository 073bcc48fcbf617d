using Engine.Animation;
using Engine.Scenes;
using Engine.Tests.Scenes;

namespace Engine.Tests.Animation;

/// <summary>An object with an animator and an event receiver; frames of an eighth of a second, exact in binary.</summary>
public abstract class AnimatorFixture : EngineFixture
{
    protected const double Step = 0.125;

    protected AnimatorFixture()
    {
        Root = new SceneObject("Root");
        Receiver = Root.AddComponent<EventReceiver>();
        Animator = Root.AddComponent<Animator>();
    }

    protected SceneObject Root { get; }

    protected EventReceiver Receiver { get; }

    protected Animator Animator { get; }

    protected string State => Animator.GetCurrentStateInfo(0).Name;

    protected void Frames(int count, double delta = Step) => Host.RunFrames(count, delta);

    /// <summary>A clip of the given length with events named after their times.</summary>
    protected static AnimationClip Clip(float length, bool loop = false, params float[] eventTimes) =>
        new("clip", [], eventTimes.Select(t => new AnimationEvent(t, nameof(EventReceiver.Hit), $"{t}")), length, loop);

    /// <summary>One layer "Base" with the states given, the first being the default.</summary>
    protected static (AnimatorController Controller, AnimatorLayer Layer) Controller(params AnimatorState[] states)
    {
        var controller = new AnimatorController("test");
        var layer = controller.AddLayer("Base");
        foreach (var state in states) layer.AddState(state);
        return (controller, layer);
    }
}

/// <summary>Receives animation events and writes them to the trace.</summary>
public sealed class EventReceiver : Component
{
    public void Hit(string argument) => Trace.Add($"hit {argument}");

    public void Ping() => Trace.Add("ping");

    /// <summary>Also write the update and late-update hooks, to place the events within the frame.</summary>
    public bool TraceFrame;

    protected override void OnUpdate()
    {
        if (TraceFrame) Trace.Add("update");
    }

    protected override void OnLateUpdate()
    {
        if (TraceFrame) Trace.Add("late");
    }
}

/// <summary>Writes the state it sits on as it is entered and left.</summary>
public sealed class RecordingBehaviour : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Trace.Add($"enter {stateInfo.Name}");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Trace.Add($"exit {stateInfo.Name}");
}
