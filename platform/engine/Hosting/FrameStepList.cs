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

    // The steps are walked from a copy (a step may add or remove steps); the copy's list is kept for the
    // next frame instead of a new array every frame, unless a run happens inside another.
    private List<Action>? spare;

    internal void Run()
    {
        var running = spare ?? new List<Action>(steps.Count);
        spare = null;
        running.AddRange(steps);
        try
        {
            RunEach(running);
        }
        finally
        {
            running.Clear();
            spare = running;
        }
    }

    private void RunEach(List<Action> running)
    {
        foreach (var step in running)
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
