using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Vantor;
using Vantor.Storyboard;

namespace Orvia.Benchmarks;

/// <summary>
/// The storyboard at the size of a full game's: 50 sequences of 10 clips, each clip with 3 live conditions, all
/// waiting. One frame of the storyboard (with its attention question) should stay under 0.1 ms, one
/// "facilityLevelsBought" dispatch that every clip's numbers hear under 0.2 ms, and a steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class StoryboardBenchmarks
{
    private static readonly HashedString levelsBought = "facilityLevelsBought";
    private HeadlessHost host = null!;
    private StoryboardSystem storyboard = null!;

    private static NumberConditionModel Counted(string message, int count) => new()
    {
        lhsType = MessageNumber.DYNAMIC_NUMBER_ID, lhsArguments = message,
        rhsType = ConstantNumber.DYNAMIC_NUMBER_ID, rhsArguments = count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        comparison = MathComparisonOperator.greaterThanEquals,
    };

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Messenger.RemoveAllObservers();
        var monitor = new SceneObject("Monitor").AddComponent<DistractionMonitor>();
        monitor.AddView("screen_main");
        storyboard = new SceneObject("Storyboard").AddComponent<StoryboardSystem>();
        storyboard.distractionMonitor = monitor;
        var group = new StoryboardSequenceGroup { name = "bench" };
        for (var s = 0; s < 50; s++)
        {
            var sequence = new StoryboardSequenceModel { name = $"sequence_{s}" };
            for (var c = 0; c < 10; c++)
            {
                sequence.clips.Add(new StoryboardClipModel
                {
                    name = $"clip_{c}",
                    requireCurrentViews = ["screen_main"],
                    // Never met here: every sequence waits, so each frame looks through all of them.
                    startConditions = new ClipConditionGroupInit { conditions = [Counted("facilityLevelsBought", 2_000_000_000)] },
                    cancelConditions = new ClipConditionGroupInit(ConditionGroup.Operation.or) { conditions = [Counted("goalClaimed", 2_000_000_000)] },
                    finishConditions = new ClipConditionGroupInit(ConditionGroup.Operation.or) { conditions = [Counted("facilityLevelsBought", 2_000_000_000)] },
                });
            }
            group.sequences.Add(sequence);
        }
        storyboard.UseSettings(new StoryboardSettings { groups = [group] });
        storyboard.LoadData(new PersistentData());
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame: no sequence is ready, so the next ready one is looked for, and the UI asks about attention.</summary>
    [Benchmark]
    public bool StoryboardFrame()
    {
        storyboard.UpdateActiveSequence();
        return storyboard.isDistracting;
    }

    /// <summary>A level bought: the message reaches every clip's counting numbers and their conditions.</summary>
    [Benchmark]
    public void FacilityLevelsBoughtDispatch() => Messenger.Dispatch(levelsBought);
}
