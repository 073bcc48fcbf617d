using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: per layer one current state, transitions on
/// parameters and clip ends, clips written to the object tree, animation events and state behaviours.
/// Everything happens in the runtime's animation step (after routines, before late update): a
/// <see cref="Play"/>, a trigger or a newly attached controller takes effect there, and state info read in
/// between shows the state as the last step left it.
/// A disabled animator (or one on an inactive object) stops where it is and calls nothing. Enabling it
/// again starts every layer afresh from its default state unless <see cref="KeepStateOnDisable"/> is set;
/// parameter values are kept either way.
/// </summary>
public sealed class Animator : Component
{
    // A frame that jumps further than this many loops fires the events of the latest loops only.
    internal const int MaxLoopsPerStep = 16;

    // Play state is per animator: a copy made by Instantiate keeps the controller and settings and starts afresh.
    [NonSerialized] private readonly AnimatorParameterValues parameters;
    [NonSerialized] private readonly List<LayerPlayback> layers = [];
    [NonSerialized] private readonly Dictionary<(string Path, string Property), (SceneObject Target, Action<float> Set)?> bindings = [];
    [NonSerialized] private readonly Dictionary<(string Path, string Property), float> pose = [];
    [NonSerialized] private readonly Dictionary<(string Path, string Property), float> fadeFrom = [];
    [NonSerialized] private readonly Dictionary<(string Path, string Property), float> fadeTo = [];
    [NonSerialized] private readonly List<AnimationEvent> firedEvents = [];
    [NonSerialized] private readonly HashSet<string> reportedEvents = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<AnimatorState, StateBehaviour[]> behaviours = [];
    [NonSerialized] private bool synced;
    [NonSerialized] private int generation;
    [NonSerialized] private bool wasEnabled;
    private AnimatorController? controller;

    public Animator() => parameters = new AnimatorParameterValues(() => $"\"{SceneObject.Path}\"");

    /// <summary>
    /// The state machine played. Setting one (also at run time) resets the parameters to its defaults
    /// and starts every layer in its default state at the next animation step.
    /// </summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            synced = false;
            Sync();
        }
    }

    /// <summary>Multiplies the time every state advances by; 0 freezes clips (transitions on parameters still fire).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance with real time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>When set, re-enabling continues where the animator stopped instead of restarting.</summary>
    public bool KeepStateOnDisable { get; set; }

    public int LayerCount
    {
        get
        {
            Sync();
            return layers.Count;
        }
    }

    public string GetLayerName(int layerIndex) => IsLayer(layerIndex) ? layers[layerIndex].Layer.Name : "";

    /// <summary>The index of the layer with that name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        Sync();
        return layers.FindIndex(l => l.Layer.Name == layerName);
    }

    public bool HasParameter(string name) => Parameters.Has(name);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires or it is reset.</summary>
    public void SetTrigger(string name) => Parameters.Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Parameters.Set(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Whether a trigger is set (not yet consumed).</summary>
    public bool IsTriggerSet(string name) => Parameters.Get(name, AnimatorParameterType.Trigger) != 0f;

    public void SetBool(string name, bool value) => Parameters.Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Parameters.Get(name, AnimatorParameterType.Bool) != 0f;

    public void SetInteger(string name, int value) => Parameters.Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Parameters.Get(name, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => Parameters.Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Parameters.Get(name, AnimatorParameterType.Float);

    /// <summary>
    /// Switches a layer to the named state at the next animation step, cutting any cross-fade; the state
    /// starts at the normalised time given. Layer -1 means the first layer that has such a state.
    /// An unknown state is logged and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        Sync();
        var index = layer;
        if (index == -1) index = layers.FindIndex(l => l.Layer.FindState(stateName) is not null);
        var state = IsLayer(index) ? layers[index].Layer.FindState(stateName) : null;
        if (state is null)
        {
            Log.Warning($"[Animator] \"{SceneObject.Path}\" has no state \"{stateName}\" on layer {layer}");
            return;
        }
        layers[index].Pending = state;
        layers[index].PendingNormalizedTime = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f;
    }

    /// <summary>The layer's current state; during a cross-fade, the state being left.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex)
    {
        if (!IsLayer(layerIndex)) return default;
        var layer = layers[layerIndex];
        if (layer.Current is { } current) return current.Info;
        return layer.Pending is { } pending ? StatePlayback.InfoAt(pending, pending.Length * layer.PendingNormalizedTime) : default;
    }

    /// <summary>The state a cross-fade leads to; default when the layer is not fading.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layerIndex) =>
        IsLayer(layerIndex) && layers[layerIndex].Next is { } next ? next.Info : default;

    public bool IsInTransition(int layerIndex) => IsLayer(layerIndex) && layers[layerIndex].Next is not null;

    /// <summary>This animator's behaviour of type T on any state (behaviours exist once their state was first entered or the animator prepared).</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour => behaviours.Values.SelectMany(b => b).OfType<T>().FirstOrDefault();

    public IReadOnlyList<T> GetBehaviours<T>() where T : StateBehaviour => behaviours.Values.SelectMany(b => b).OfType<T>().ToArray();

    protected override void OnEnable()
    {
        Sync();
        if (wasEnabled && !KeepStateOnDisable) Restart();
        wasEnabled = true;
        bindings.Clear();
        AnimatorSystem.For(World).Add(this);
    }

    protected override void OnDisable() => AnimatorSystem.For(World).Remove(this);

    protected override void OnDestroy() => AnimatorSystem.For(World).Remove(this);

    /// <summary>One animation step: every layer moves on by deltaTime × Speed, the pose is written, then the events fire.</summary>
    internal void Evaluate(float deltaTime)
    {
        Sync();
        if (controller is null) return;
        var step = float.IsFinite(deltaTime) && deltaTime > 0f && float.IsFinite(Speed) && Speed > 0f ? deltaTime * Speed : 0f;
        var started = generation;
        firedEvents.Clear();
        for (var i = 0; i < layers.Count; i++)
        {
            StepLayer(layers[i], i, step);
            if (!StillRunning(started)) return;
        }
        WritePose();
        if (firedEvents.Count == 0) return;
        // Sent from a copy (a receiver may step the animator again); the copy's list is kept for the next
        // events instead of a new array each time, unless the events are sent from inside a receiver.
        var sending = spareFired ?? new List<AnimationEvent>(firedEvents.Count);
        spareFired = null;
        sending.AddRange(firedEvents);
        try
        {
            foreach (var animationEvent in sending)
            {
                if (!StillRunning(started)) return;
                SendEvent(animationEvent);
            }
        }
        finally
        {
            sending.Clear();
            spareFired = sending;
        }
    }

    [NonSerialized] private List<AnimationEvent>? spareFired;

    private bool StillRunning(int started) => generation == started && IsActiveAndEnabled;

    /// <summary>Builds the per-animator state for the controller once it was set (or copied by Instantiate).</summary>
    private void Sync()
    {
        if (synced) return;
        synced = true;
        generation++;
        parameters.Reset(controller);
        behaviours.Clear();
        bindings.Clear();
        layers.Clear();
        if (controller is not null)
            foreach (var layer in controller.Layers) layers.Add(new LayerPlayback(layer));
        Restart();
    }

    private void Restart()
    {
        foreach (var layer in layers)
        {
            layer.Current = null;
            layer.Next = null;
            layer.Left = null;
            layer.Pending = layer.Layer.DefaultState;
            layer.PendingNormalizedTime = 0f;
        }
    }

    private void StepLayer(LayerPlayback layer, int index, float step)
    {
        var started = generation;
        if (layer.Pending is { } pending)
        {
            layer.Pending = null;
            if (layer.Next is { } fadingInto) Exit(fadingInto, index);
            layer.Next = null;
            if (layer.Current is { } leaving) Exit(leaving, index);
            layer.Current = null;
            if (!StillRunning(started)) return;
            layer.Current = Enter(layer, pending, index, pending.Length * layer.PendingNormalizedTime);
            if (!StillRunning(started)) return;
        }
        if (layer.Current is not { } current) return;

        var previousNormalized = current.NormalizedTime;
        Advance(current, step);
        if (layer.Next is { } next)
        {
            Advance(next, step);
            layer.FadeElapsed += step;
            if (layer.FadeElapsed >= layer.FadeDuration)
            {
                layer.Left = current;
                layer.Current = next;
                layer.Next = null;
                Exit(current, index);
            }
            return;
        }

        var transition = FindTransition(layer, current, previousNormalized);
        if (transition is null) return;
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++) parameters.Consume(conditions[i].Parameter);
        var destination = layer.Layer.FindState(transition.Destination);
        if (destination is null) return;
        if (transition.Duration <= 0f)
        {
            layer.Left = current;
            layer.Current = null;
            Exit(current, index);
            if (!StillRunning(started)) return;
            layer.Current = Enter(layer, destination, index, 0f);
        }
        else
        {
            layer.FadeElapsed = 0f;
            layer.FadeDuration = transition.Duration;
            layer.Next = Enter(layer, destination, index, 0f);
        }
    }

    private AnimatorTransition? FindTransition(LayerPlayback layer, StatePlayback current, float previousNormalized)
    {
        // Index loops: these lists are read-only interfaces, whose enumerator would be a new object every frame.
        var anyState = layer.Layer.AnyStateTransitions;
        for (var i = 0; i < anyState.Count; i++)
        {
            var transition = anyState[i];
            if (!transition.CanTransitionToSelf && transition.Destination == current.State.Name) continue;
            if (CanFire(transition, current, previousNormalized)) return transition;
        }
        var transitions = current.State.Transitions;
        for (var i = 0; i < transitions.Count; i++)
            if (CanFire(transitions[i], current, previousNormalized)) return transitions[i];
        return null;
    }

    private bool CanFire(AnimatorTransition transition, StatePlayback source, float previousNormalized)
    {
        if (transition.IsInert) return false;
        if (transition.ExitTime is { } exitTime && !ExitTimeReached(exitTime, source, previousNormalized)) return false;
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    /// <summary>
    /// A clip that plays once offers the exit from its exit time on; a looping one offers it in the step
    /// that passes exitTime, exitTime + 1, … so a transition waiting for conditions is tried once per loop.
    /// </summary>
    private static bool ExitTimeReached(float exitTime, StatePlayback source, float previousNormalized)
    {
        var now = source.NormalizedTime;
        if (!source.State.Loop || source.Length <= 0f) return now >= exitTime;
        if (now < exitTime) return false;
        if (previousNormalized < exitTime) return true;
        return MathF.Floor(now - exitTime) > MathF.Floor(previousNormalized - exitTime);
    }

    private bool Holds(AnimatorCondition condition)
    {
        if (!parameters.TryGet(condition.Parameter, out _, out var value)) return false;
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            AnimatorConditionMode.Equals => value == condition.Threshold,
            AnimatorConditionMode.NotEqual => value != condition.Threshold,
            _ => false,
        };
    }

    private StatePlayback Enter(LayerPlayback layer, AnimatorState state, int layerIndex, float time)
    {
        var own = BehavioursOf(state);
        var playback = layer.Begin(state, own, time);
        foreach (var behaviour in own) CallBehaviour(behaviour, entering: true, playback, layerIndex);
        return playback;
    }

    private StateBehaviour[] BehavioursOf(AnimatorState state)
    {
        if (!behaviours.TryGetValue(state, out var own))
        {
            own = state.BehaviourFactories.Select(CreateBehaviour).OfType<StateBehaviour>().ToArray();
            behaviours[state] = own;
        }
        return own;
    }

    /// <summary>
    /// Makes now what the first run through every state would make: each state's run and behaviours, the
    /// bindings of every animated property, room for the pose and the events, the event receivers' lookups.
    /// Nothing is entered, written or sent: start hooks and events still come when a state is entered.
    /// Call it on an active animator (enabling again binds afresh); a new controller undoes it.
    /// </summary>
    public void Prepare()
    {
        Sync();
        if (controller is null) return;
        var keys = 0;
        var events = 0;
        foreach (var layer in layers)
        {
            var states = layer.Layer.States;
            for (var i = 0; i < states.Count; i++)
            {
                var state = states[i];
                layer.Prepare(state, BehavioursOf(state));
                if (state.Clip is not { } clip) continue;
                var tracks = clip.Tracks;
                for (var t = 0; t < tracks.Count; t++) Bind((tracks[t].Path, tracks[t].Property));
                keys += tracks.Count;
                // A looping clip can pass its events once per loop in one step.
                events += clip.Events.Count * (state.Loop ? MaxLoopsPerStep : 1);
                for (var e = 0; e < clip.Events.Count; e++) AnimationEventDispatcher.Prepare(SceneObject, clip.Events[e]);
            }
        }
        pose.EnsureCapacity(keys);
        fadeFrom.EnsureCapacity(keys);
        fadeTo.EnsureCapacity(keys);
        firedEvents.EnsureCapacity(events);
        spareFired ??= new List<AnimationEvent>(events);
        spareFired.EnsureCapacity(events);
    }

    private void Exit(StatePlayback playback, int layerIndex)
    {
        foreach (var behaviour in playback.Behaviours) CallBehaviour(behaviour, entering: false, playback, layerIndex);
    }

    private StateBehaviour? CreateBehaviour(Func<StateBehaviour?> factory)
    {
        try
        {
            return factory();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[Animator] Could not create a state behaviour for \"{SceneObject.Path}\"");
            return null;
        }
    }

    // The hook is picked by a flag rather than passed as a lambda: a lambda over the playback was a new closure at every state change.
    private void CallBehaviour(StateBehaviour behaviour, bool entering, StatePlayback playback, int layerIndex)
    {
        if (!IsActiveAndEnabled) return;
        try
        {
            if (entering) behaviour.OnStateEnter(this, playback.Info, layerIndex);
            else behaviour.OnStateExit(this, playback.Info, layerIndex);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[Animator] {behaviour.GetType().Name} failed on {(entering ? "enter" : "exit")} of state \"{playback.State.Name}\" on \"{SceneObject.Path}\"");
        }
    }

    /// <summary>Moves the state on and collects the events passed, each once per loop.</summary>
    private void Advance(StatePlayback playback, float step)
    {
        var from = playback.Time;
        var to = from + step * playback.State.Speed;
        var inclusive = playback.FirstAdvance;
        playback.FirstAdvance = false;
        playback.Time = to;
        if (playback.State.Clip is not { Events.Count: > 0 } clip) return;

        var length = clip.Length;
        if (!playback.State.Loop || length <= 0f)
        {
            var events = clip.Events;
            for (var i = 0; i < events.Count; i++)
                if (Passed(events[i].Time, from, to, inclusive)) firedEvents.Add(events[i]);
            return;
        }
        var firstLoop = (long)MathF.Floor(from / length);
        var lastLoop = (long)MathF.Floor(to / length);
        firstLoop = Math.Max(firstLoop, lastLoop - MaxLoopsPerStep + 1);
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            var loopStart = loop * length;
            var events = clip.Events;
            for (var i = 0; i < events.Count; i++)
            {
                // An event on the very end of a looping clip belongs to the loop it ends, not the next one's start.
                if (Passed(loopStart + events[i].Time, from, to, inclusive)) firedEvents.Add(events[i]);
            }
        }
    }

    private static bool Passed(float eventTime, float from, float to, bool inclusive) =>
        eventTime <= to && (eventTime > from || (inclusive && eventTime == from));

    private void WritePose()
    {
        pose.Clear();
        foreach (var layer in layers)
        {
            // A state left in this step still played up to the moment it was left (to its end, for an exit time).
            if (layer.Left is { } left) Sample(left, pose);
            layer.Left = null;
            if (layer.Current is not { } current) continue;
            if (layer.Next is not { } next)
            {
                Sample(current, pose);
                continue;
            }
            fadeFrom.Clear();
            fadeTo.Clear();
            Sample(current, fadeFrom);
            Sample(next, fadeTo);
            var weight = layer.FadeDuration > 0f ? Math.Clamp(layer.FadeElapsed / layer.FadeDuration, 0f, 1f) : 1f;
            foreach (var (key, value) in fadeFrom)
                pose[key] = fadeTo.TryGetValue(key, out var target) ? value + (target - value) * weight : value;
            foreach (var (key, value) in fadeTo)
                if (!fadeFrom.ContainsKey(key)) pose[key] = value;
        }
        foreach (var (key, value) in pose)
        {
            if (Bind(key) is not { } binding || !binding.Target.IsAlive) continue;
            binding.Set(value);
        }
    }

    private static void Sample(StatePlayback playback, Dictionary<(string, string), float> into)
    {
        if (playback.State.Clip is not { } clip) return;
        var time = playback.ClipTime;
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            into[(track.Path, track.Property)] = track.Curve.Evaluate(time);
        }
    }

    private (SceneObject Target, Action<float> Set)? Bind((string Path, string Property) key)
    {
        if (bindings.TryGetValue(key, out var known)) return known;
        (SceneObject, Action<float>)? binding = null;
        var target = key.Path.Length == 0 ? SceneObject : SceneObject.FindChild(key.Path);
        if (target is null)
            Log.Warning($"[Animator] \"{SceneObject.Path}\" has no object \"{key.Path}\" to animate \"{key.Property}\"");
        else if (AnimationProperties.Bind(target, key.Property) is { } set)
            binding = (target, set);
        else
            Log.Warning($"[Animator] \"{target.Path}\" has nothing to animate as \"{key.Property}\"");
        bindings[key] = binding;
        return binding;
    }

    private void SendEvent(AnimationEvent animationEvent)
    {
        // A static handler: a capturing one would be a new closure at every event.
        var received = AnimationEventDispatcher.Send(SceneObject, animationEvent, static (component, exception, failedEvent) =>
            Log.Exception(exception, $"[Animator] Animation event \"{failedEvent.FunctionName}\" failed on {component}"));
        if (!received && reportedEvents.Add(animationEvent.FunctionName))
            Log.Warning($"[Animator] Animation event \"{animationEvent.FunctionName}\" on \"{SceneObject.Path}\" has no receiver");
    }

    private bool IsLayer(int index)
    {
        Sync();
        return index >= 0 && index < layers.Count;
    }

    private AnimatorParameterValues Parameters
    {
        get
        {
            Sync();
            return parameters;
        }
    }
}
