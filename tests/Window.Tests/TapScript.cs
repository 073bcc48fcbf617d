using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Window.Tests;

/// <summary>
/// A window test's script at 60 frames a second: waits, taps and wheel turns through the scripted pointer,
/// checks run at their frame and screenshots named by frame; <see cref="Capture"/> plays it all. Named steps
/// (<see cref="Tap(string, Func{SceneObject?})"/>, <see cref="TapWhileThere"/>, <see cref="Until(string, Func{bool}, int)"/>)
/// fail the test with their name when their target is not on the screen or their condition did not come.
/// </summary>
internal sealed class TapScript
{
    private readonly Dictionary<int, string> shots = [];
    private readonly Dictionary<int, Action> checks = [];
    private readonly List<(int From, int To, Func<bool> Condition)> holds = [];
    private readonly ScriptedPointer pointer;
    private readonly List<string> notCome = [];
    private readonly Dictionary<string, bool> foundWhileThere = [];

    /// <summary>Where the named taps tap: a missing target fails by its name and taps nothing.</summary>
    public TapTargets targets { get; } = new();

    /// <param name="clock">A device clock moved on 1/60 s a frame with the frames, when the game's clock must follow them.</param>
    public TapScript(EngineRuntime runtime, Vector2 rest, FastClock? clock = null)
    {
        var runner = new FixedDeltaRunner(runtime, 1.0 / 60, frame =>
        {
            clock?.Advance(TimeSpan.FromSeconds(1.0 / 60));
            if (checks.TryGetValue(frame, out var check)) check();
        }, Held);
        pointer = new ScriptedPointer(runner, rest);
    }

    /// <summary>The frame the script has reached: what is added next happens after it.</summary>
    public int frame { get; private set; }

    public void Step(int frames)
    {
        pointer.Wait(frames);
        frame += frames;
    }

    /// <summary>
    /// Waits the frames as <see cref="Step"/> does, but keeps each to the target rate until the condition holds:
    /// for what comes from outside the frames (the studio server's login and answers, a worker's load), so the
    /// wait is as long in time as at the target rate, and no longer than needed. The checks after it say what did not come.
    /// </summary>
    public void Until(Func<bool> condition, int frames)
    {
        holds.Add((frame + 1, frame + frames, condition));
        Step(frames);
    }

    /// <summary>Taps the centre of what <paramref name="find"/> gives when the tap comes; fails with the name if it is not on the screen.</summary>
    public void Tap(string name, Func<SceneObject?> find) => Tap(() => targets.Centre(find(), name));

    /// <summary>Taps the immediate-mode control showing the text (a developer tool's button or field); fails with the name if it is not drawn.</summary>
    public void TapGui(string name, Engine.UI.Immediate.ImmediateGui gui, string text) => Tap(() => targets.GuiCentre(gui, text, name));

    /// <summary>
    /// Taps the centre of what <paramref name="find"/> gives if it is on the screen when the tap comes, and nothing
    /// if it is not: for taps repeated while a popup lasts, when how many it takes is the game's to say. The test
    /// fails with the name when none of the taps of that name found its target.
    /// </summary>
    public void TapWhileThere(string name, Func<SceneObject?> find)
    {
        foundWhileThere.TryAdd(name, false);
        pointer.TapIf(() =>
        {
            if (find() is not { ActiveInHierarchy: true } target) return null;
            foundWhileThere[name] = true;
            return target.RequireRectTransform().WorldRect.Center;
        });
        frame += 2;
    }

    /// <summary>
    /// Waits until the condition holds, for at most <paramref name="maxFrames"/> frames kept to the target rate
    /// as <see cref="Until(Func{bool}, int)"/> does; the test fails with the name when it did not come by then.
    /// </summary>
    public void Until(string name, Func<bool> condition, int maxFrames)
    {
        var came = false;
        Until(() => came = came || condition(), maxFrames);
        At(() =>
        {
            if (!came && !condition()) notCome.Add($"{name} did not come within {maxFrames} frames");
        });
    }

    public void Tap(Func<Vector2> at)
    {
        pointer.Tap(at);
        frame += 2;
    }

    public void Drag(Func<Vector2> from, Func<Vector2> to, int frames)
    {
        pointer.Drag(from, to, frames);
        frame += frames + 2;
    }

    /// <summary>Presses at the point and keeps it down for the frames; the check and the shot come on the last frame held.</summary>
    public void Hold(Func<Vector2> at, int frames, Action? whileHeld = null, string? shot = null)
    {
        var lastHeld = frame + frames + 1;
        if (whileHeld is not null) checks[lastHeld] = checks.TryGetValue(lastHeld, out var earlier) ? earlier + whileHeld : whileHeld;
        if (shot is not null) shots[lastHeld] = shot;
        Drag(at, at, frames);
    }

    public void Scroll(Func<Vector2> at, Vector2 notches)
    {
        pointer.Scroll(at, notches);
        frame += 2;
    }

    public void Shot(string name) => shots[frame] = name;

    /// <summary>Whether the frame just run waits for a hold's condition; a hold whose condition has come is done.</summary>
    private bool Held(int ran)
    {
        for (var i = 0; i < holds.Count; i++)
        {
            var (from, to, condition) = holds[i];
            if (ran < from || ran >= to) continue;
            if (!condition()) return true;
            holds.RemoveAt(i);
            return false;
        }
        return false;
    }

    public void At(Action check) => checks[frame] = checks.TryGetValue(frame, out var earlier) ? earlier + check : check;

    /// <summary>Plays the script up to its last frame; <paramref name="around"/> wraps the pointer in a further runner (a key script).</summary>
    public Dictionary<int, ScreenPixels> Capture(WindowSession window, Func<IFrameRunner, IFrameRunner>? around = null)
    {
        var frames = window.CaptureFrames(shots, around is null ? pointer : around(pointer), frame);
        targets.AssertNothingMissing();
        notCome.AddRange(foundWhileThere.Where(t => !t.Value).Select(t => $"{t.Key} was not on the screen for any of its taps"));
        Assert.True(notCome.Count == 0, string.Join("; ", notCome));
        return frames;
    }
}
