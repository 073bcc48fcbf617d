/*
 * Pins down the order in which a StateMachine calls its states and what it keeps as current and
 * previous state. Recording states write each call into the owner's list, and their callbacks let
 * a test change state from inside Enter or Execute. Each test starts with A as the current state,
 * G as the global state and an empty list. The expected arrays are therefore exact traces, and an
 * additional or reordered call fails the test.
 */
namespace Orvia.Tests.Map;

public class StateMachineTests
{
    private sealed class Owner
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Filled in after construction, because the machine needs the owner first.
        /// </summary>
        public StateMachine<Owner> machine = null!;
    }

    /// <summary>
    /// Each method notes its call before it runs a callback, so the entries of a nested change come
    /// after the entry of the call that caused it.
    /// </summary>
    private class Recording : State<Owner>
    {
        private readonly string name;

        public Recording(string name)
        {
            this.name = name;
        }

        public Action<Owner>? onEnter;
        public Action<Owner>? onExecute;
        public bool handles;

        public override void Enter(Owner owner)
        {
            owner.calls.Add(name + ".Enter");
            onEnter?.Invoke(owner);
        }

        public override void Execute(Owner owner)
        {
            owner.calls.Add(name + ".Execute");
            onExecute?.Invoke(owner);
        }

        public override void Exit(Owner owner) => owner.calls.Add(name + ".Exit");

        public override bool OnMessage(Owner owner, string msg)
        {
            owner.calls.Add(name + ".OnMessage");
            return handles;
        }
    }

    /// <summary>
    /// Behaves just like its base and exists only to be a different class for the isInState check.
    /// </summary>
    private sealed class OtherRecording : Recording
    {
        public OtherRecording(string name)
            : base(name)
        {
        }
    }

    private readonly Owner owner = new();
    private readonly Recording a = new("A");
    private readonly Recording b = new("B");
    private readonly Recording global = new("G");

    public StateMachineTests()
    {
        owner.machine = new StateMachine<Owner>(owner);
        owner.machine.SetCurrentState(a);
        owner.machine.SetGlobalState(global);
        // Drops whatever setting the two states may have recorded, so a test sees only its own
        // calls.
        owner.calls.Clear();
    }

    [Fact]
    public void ChangingToTheCurrentStateReentersItAndMakesItThePreviousState()
    {
        owner.machine.ChangeState(a);

        Assert.Equal(new[] { "A.Exit", "A.Enter" }, owner.calls);
        Assert.Same(a, owner.machine.GetPreviousState());
    }

    /// <summary>
    /// The change makes B current and A previous. Each revert swaps the two: the first gives A with
    /// B as previous, the second gives B again.
    /// </summary>
    [Fact]
    public void TwoRevertsComeBackToTheStart()
    {
        owner.machine.ChangeState(b);
        owner.machine.RevertToPreviousState();
        Assert.Same(a, owner.machine.GetCurrentState());
        owner.machine.RevertToPreviousState();
        Assert.Same(b, owner.machine.GetCurrentState());
    }

    [Fact]
    public void AChangeInsideEnterLeavesTheEnteredStateAsPrevious()
    {
        var c = new Recording("C");
        // The nested change runs while B.Enter is still on the stack. For B to end up as previous,
        // the machine must have made it current before calling Enter, and the outer change must
        // not overwrite the result afterwards.
        b.onEnter = o => o.machine.ChangeState(c);

        owner.machine.ChangeState(b);

        Assert.Same(c, owner.machine.GetCurrentState());
        Assert.Same(b, owner.machine.GetPreviousState());
    }

    [Fact]
    public void ANestedChangeToTheStateJustEnteredIsIgnored()
    {
        // Entering B asks for B again (say, from a build-finished callback): it must not restart forever.
        b.onEnter = o => o.machine.ChangeState(b);

        owner.machine.ChangeState(b);

        // There is no B.Exit and no second B.Enter, and A stays previous. This differs from a
        // change to the current state made outside Enter, which does leave and enter it again.
        Assert.Equal(new[] { "A.Exit", "B.Enter" }, owner.calls);
        Assert.Same(b, owner.machine.GetCurrentState());
        Assert.Same(a, owner.machine.GetPreviousState());
    }

    [Fact]
    public void GlobalExecuteRunsFirstAndANewStateRunsInTheSameUpdate()
    {
        global.onExecute = o => o.machine.ChangeState(b);

        owner.machine.OnUpdate();

        // A.Execute is missing because the current state is looked up only after the global one
        // has run. Reading it earlier would run A after its Exit.
        Assert.Equal(new[] { "G.Execute", "A.Exit", "B.Enter", "B.Execute" }, owner.calls);
    }

    /// <summary>
    /// The global state is asked only when the current one returns false, and the result is true if
    /// either handles the message.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, new[] { "A.OnMessage" })]
    [InlineData(false, true, true, new[] { "A.OnMessage", "G.OnMessage" })]
    [InlineData(false, false, false, new[] { "A.OnMessage", "G.OnMessage" })]
    public void MessagesGoToTheCurrentStateFirst(bool currentHandles, bool globalHandles, bool expected, string[] calls)
    {
        a.handles = currentHandles;
        global.handles = globalHandles;

        Assert.Equal(expected, owner.machine.HandleMessage("m"));
        Assert.Equal(calls, owner.calls);
    }

    [Fact]
    public void IsInStateComparesClassesAndAChangeToNoStateIsNotMade()
    {
        // B was never entered, but it has the same class as the current A, and only the class
        // counts. OtherRecording derives from that class and still does not match, so the
        // comparison is exact.
        Assert.True(owner.machine.isInState(b));
        Assert.False(owner.machine.isInState(new OtherRecording("X")));

        owner.machine.ChangeState(null);
        Assert.Same(a, owner.machine.GetCurrentState());
        Assert.Empty(owner.calls);
    }
}
