using System.Numerics;
using Engine.Hosting;

namespace Window.Tests.Main;

/// <summary>
/// A window test's script at 60 frames a second: waits, taps through the scripted pointer, checks run at
/// their frame and screenshots named by frame; <see cref="Capture"/> plays it all.
/// </summary>
internal sealed class TapScript
{
    private readonly Dictionary<int, string> shots = [];
    private readonly Dictionary<int, Action> checks = [];
    private readonly ScriptedPointer pointer;

    public TapScript(EngineRuntime runtime, Vector2 rest)
    {
        var runner = new FixedDeltaRunner(runtime, 1.0 / 60, frame =>
        {
            if (checks.TryGetValue(frame, out var check)) check();
        });
        pointer = new ScriptedPointer(runner, rest);
    }

    public int frame { get; private set; }

    public void Step(int frames)
    {
        pointer.Wait(frames);
        frame += frames;
    }

    public void Tap(Func<Vector2> at)
    {
        pointer.Tap(at);
        frame += 2;
    }

    public void Shot(string name) => shots[frame] = name;

    public void At(Action check) => checks[frame] = checks.TryGetValue(frame, out var earlier) ? earlier + check : check;

    public Dictionary<int, ScreenPixels> Capture(WindowSession window) => window.CaptureFrames(shots, pointer, frame);
}
