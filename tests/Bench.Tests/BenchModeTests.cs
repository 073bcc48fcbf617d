/*
 * Runs the benchmark modes listed in BenchModes.All through the inherited RunShortForm, which
 * starts each as a child process and judges its exit code and output. Modes without a window
 * become theory rows taken from that list, so a new one is picked up unaided. Window modes instead
 * have classes that name them in a public Mode constant, and a fact compares those constants, read
 * by reflection, with the list.
 */
using Orvia.Benchmarks;

namespace Bench.Tests;

/// <summary>The modes without a window, one after another (a few seconds in all).</summary>
public sealed class HeadlessBenchModeTests : BenchModeRun
{
    public static TheoryData<string> Modes => new(BenchModes.All.Where(m => !m.NeedsWindow).Select(m => m.Name));

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_short_form_runs_and_prints_its_figures(string mode) => RunShortForm(mode);

    [Fact]
    public void Every_window_mode_has_a_class_of_its_own()
    {
        // The window modes take seconds each: a class apiece lets CI spread them over its shards.
        var covered = typeof(BenchModeRun).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(BenchModeRun)) && t.GetField("Mode") is not null)
            .Select(t => (string)t.GetField("Mode")!.GetValue(null)!);
        // Both sides are sorted and compared with repeats, so a window mode without a class, a
        // class naming an unlisted mode and two classes for one mode all fail here. The constant
        // has to stay public and be called Mode, or GetField misses the class.
        Assert.Equal(BenchModes.All.Where(m => m.NeedsWindow).Select(m => m.Name).Order(), covered.Order());
    }
}

public sealed class BootBenchModeTests : BenchModeRun
{
    public const string Mode = "boot";

    [SkippableFact]
    public void The_short_form_runs_and_prints_its_figures() => RunShortForm(Mode);
}

public sealed class GameFrameBenchModeTests : BenchModeRun
{
    public const string Mode = "game-frame";

    [SkippableFact]
    public void The_short_form_runs_and_prints_its_figures() => RunShortForm(Mode);
}

public sealed class ScreenBenchModeTests : BenchModeRun
{
    public const string Mode = "screen";

    [SkippableFact]
    public void The_short_form_runs_and_prints_its_figures() => RunShortForm(Mode);
}

public sealed class EventFrameBenchModeTests : BenchModeRun
{
    public const string Mode = "event-frame";

    [SkippableFact]
    public void The_short_form_runs_and_prints_its_figures() => RunShortForm(Mode);
}

public sealed class AppMemoryBenchModeTests : BenchModeRun
{
    public const string Mode = "app-memory";

    [SkippableFact]
    public void The_short_form_runs_and_prints_its_figures() => RunShortForm(Mode);
}

public sealed class WindowFrameBenchModeTests : BenchModeRun
{
    public const string Mode = "window-frame";

    [SkippableFact]
    public void The_short_form_runs_and_prints_its_figures() => RunShortForm(Mode);
}
