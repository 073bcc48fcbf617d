using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>Records its lifecycle hooks as "&lt;label&gt;.&lt;hook&gt;"; the label defaults to the object's name.</summary>
public class Probe : Component
{
    public string Label = "";

    protected string Id => Label.Length > 0 ? Label : SceneObject.Name;

    protected override void OnCreate() => Trace.Add($"{Id}.create");
    protected override void OnEnable() => Trace.Add($"{Id}.enable");
    protected override void OnDisable() => Trace.Add($"{Id}.disable");
    protected override void OnStart() => Trace.Add($"{Id}.start");
    protected override void OnDestroy() => Trace.Add($"{Id}.destroy");
    protected override void OnApplicationQuit() => Trace.Add($"{Id}.quit");
}

/// <summary>A probe that also records its per-frame hooks.</summary>
public class FrameProbe : Probe
{
    protected override void OnFixedUpdate() => Trace.Add($"{Id}.fixed");
    protected override void OnUpdate() => Trace.Add($"{Id}.update");
    protected override void OnLateUpdate() => Trace.Add($"{Id}.late");
}

/// <summary>A blank component to host routines and timed calls.</summary>
public sealed class RoutineHost : Component
{
}
