using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Vantor;
using Vantor.Guidance;
using Vantor.Storyboard;

namespace Orvia.Benchmarks;

/// <summary>
/// The storyboard at the size of a full game's: 50 sequences of 10 clips, each clip with 3 live conditions, all
/// waiting. One frame of the storyboard (with its attention question) should stay under 0.1 ms, one
/// "facilityLevelsBought" dispatch that every clip's numbers hear under 0.2 ms, and a steady frame allocates nothing.
/// Guidance beside it: 30 targets of 4 actions, 29 of them waiting ahead of the one that runs, so each frame
/// looks through all of them for one to take over; a frame of both together should stay under 0.2 ms and
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class StoryboardBenchmarks
{
    private static readonly HashedString levelsBought = "facilityLevelsBought";
    private HeadlessHost host = null!;
    private StoryboardSystem storyboard = null!;
    private GuidanceSystem guidance = null!;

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
        SetupGuidance(monitor);
    }

    private void SetupGuidance(DistractionMonitor monitor)
    {
        guidance = new SceneObject("Guidance").AddComponent<GuidanceSystem>();
        guidance.distractionMonitor = monitor;
        var targets = new GuidanceTargetGroup { name = "bench" };
        for (var t = 0; t < 30; t++)
        {
            var target = new GuidanceTargetModel { name = $"target_{t}" };
            // All but the last wait for their start, so the last one runs and the others are looked at each frame.
            if (t < 29) target.startConditions = new GuidanceConditionGroupInit { conditions = [Counted("goalClaimed", 2_000_000_000)] };
            for (var a = 0; a < 4; a++)
            {
                target.actions.Add(new GuidanceActionModel
                {
                    name = $"action_{a}",
                    requireCurrentViews = ["screen_main"],
                    indicatingToGameObjectTag = $"bench_tag_{t}_{a}",
                    startConditions = new GuidanceConditionGroupInit { conditions = [Counted(a == 0 && t == 29 ? "never" : "facilityLevelsBought", a == 0 && t == 29 ? 0 : 2_000_000_000)] },
                    finishConditions = new GuidanceConditionGroupInit(ConditionGroup.Operation.or) { conditions = [Counted("facilityLevelsBought", 2_000_000_000)] },
                });
            }
            targets.targets.Add(target);
        }
        guidance.InitializeWithSettings(new GuidanceSettings { groups = [targets] });
        guidance.LoadData(new PersistentData());
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
        // The running action's show request settles (its object never turns up) before measuring.
        for (var i = 0; i < 1200; i++) host.RunFrame();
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

    /// <summary>One frame of the storyboard and guidance together, as the game runs them.</summary>
    [Benchmark]
    public bool StoryboardAndGuidanceFrame()
    {
        storyboard.UpdateActiveSequence();
        guidance.UpdateGuidance();
        return storyboard.isDistracting;
    }

    /// <summary>A level bought: the message reaches every clip's counting numbers and their conditions.</summary>
    [Benchmark]
    public void FacilityLevelsBoughtDispatch() => Messenger.Dispatch(levelsBought);
}
