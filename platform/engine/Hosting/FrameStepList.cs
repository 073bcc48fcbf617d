using Engine.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Steps other engine parts plug into one point of the frame (animation, layout). They run in the order
/// added; one that throws is logged and the others still run.
/// </summary>
public sealed class FrameStepList
{
    private readonly string name;
    private readonly List<Action> steps = [];

    internal FrameStepList(string name) => this.name = name;

    public int Count => steps.Count;

    public void Add(Action step) => steps.Add(step ?? throw new ArgumentNullException(nameof(step)));

    public bool Remove(Action step) => steps.Remove(step);

    internal void Run()
    {
        foreach (var step in steps.ToArray())
        {
            try
            {
                step();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"[EngineRuntime] A {name} step failed");
            }
        }
    }
}
