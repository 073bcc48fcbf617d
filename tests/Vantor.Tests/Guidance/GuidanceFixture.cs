using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.Guidance;
using Vantor.Tests.Storyboard;
using Vantor.Tests.Support;
using Vantor.UI;

namespace Vantor.Tests.Guidance;

/// <summary>
/// A guidance system in a headless engine with a distraction monitor, a canvas for tagged buttons and a
/// pointer template, given settings built in code. Conditions wait on message counters, so a test moves a
/// target on by dispatching the message.
/// </summary>
public class GuidanceFixture : EngineFixture
{
    public const string PointerPath = "T/Pointer";

    protected readonly DistractionMonitor monitor;
    protected readonly GuidanceSystem guidance;
    protected readonly SceneObject canvas;
    protected readonly List<SmartDictionary> indicatorRequests = [];
    protected readonly List<(string message, SmartDictionary parameters)> heard = [];
    private readonly Observer observer = new();

    private sealed class Observer : IMessageObserver;

    protected GuidanceFixture()
    {
        Host.Runtime.Templates.Register(PointerPath, () =>
        {
            var pointer = UIObject.Create("Pointer");
            pointer.RequireRectTransform().SizeDelta = new Vector2(40f, 60f);
            pointer.AddComponent<Image>().RaycastTarget = false;
            return pointer;
        });
        canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.RequireRectTransform().SizeDelta = new Vector2(540f, 960f);
        monitor = Add<DistractionMonitor>();
        AddLoader();
        Add<LocalAssetLoader>();
        guidance = Add<GuidanceSystem>(configure: g =>
        {
            g.distractionMonitor = monitor;
            g.pointerTemplate = PointerPath;
            // Each test gives its settings in code, once the loader is done.
            g.settingsAsset = "No Such Settings";
        });
        Assert.True(Host.RunUntil(() => guidance.systemStatus == SystemStatus.ready));
        Messenger.RegisterObserver(GuidanceSystem.MESSAGE_INDICATOR_CHANGED, observer, p => indicatorRequests.Add(p));
    }

    /// <summary>Records the dispatches of the named messages with their parameters, in order.</summary>
    protected void Listen(params string[] messages)
    {
        foreach (var message in messages) Messenger.RegisterObserver(message, observer, p => heard.Add((message, p)));
    }

    public static NumberConditionModel After(string message, int count = 1) => StoryboardFixture.After(message, count);

    /// <summary>A message counter below a count: holds until the message was dispatched that often.</summary>
    public static NumberConditionModel Before(string message, int count = 1)
    {
        var condition = After(message, count);
        condition.comparison = MathComparisonOperator.lessThan;
        return condition;
    }

    public static GuidanceConditionGroupInit All(params NumberConditionModel[] conditions) => new(ConditionGroup.Operation.and) { conditions = [.. conditions] };

    public static GuidanceConditionGroupInit Any(params NumberConditionModel[] conditions) => new(ConditionGroup.Operation.or) { conditions = [.. conditions] };

    /// <summary>An action pointing at the button tagged with its own name, finishing on "{name}.done", shown after a second.</summary>
    public static GuidanceActionModel Action(string name, GuidanceConditionGroupInit? start = null, float delay = 1f) => new()
    {
        name = name,
        indicatingToGameObjectTag = name,
        isVisibleOnButtonInteractable = true,
        delayStartTime = delay,
        startConditions = start ?? new GuidanceConditionGroupInit(ConditionGroup.Operation.and),
        finishConditions = Any(After(name + ".done")),
    };

    public static GuidanceTargetModel Target(string name, params GuidanceActionModel[] actions) => new() { name = name, actions = [.. actions] };

    protected GuidanceSettings Use(params GuidanceTargetModel?[] targets)
    {
        var settings = new GuidanceSettings { groups = [new GuidanceTargetGroup { name = "home", targets = [.. targets] }] };
        guidance.settings = null;
        guidance.InitializeWithSettings(settings);
        return settings;
    }

    /// <summary>Builds the targets from a save (an empty one by default) and lets the per-frame step run.</summary>
    protected void Start(PersistentData? saved = null)
    {
        guidance.LoadData(saved ?? new PersistentData());
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
        Host.RunFrame();
    }

    /// <summary>A button on the canvas, tagged, its centre at (x, y) from the bottom-left.</summary>
    protected Button TaggedButton(string tag, float x = 270f, float y = 480f, bool interactable = true)
    {
        var obj = UIObject.Create(tag, canvas);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(120f, 50f);
        rect.AnchoredPosition = new Vector2(x, y);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.Interactable = interactable;
        GameObjectTag.AddTag(obj, tag);
        return button;
    }

    protected PersistentData Save()
    {
        var data = new PersistentData();
        guidance.SaveData(data);
        return data;
    }

    protected static PersistentData RoundTrip(PersistentData data) => StoryboardFixture.RoundTrip(data);

    protected GuidanceTargetController Controller(string id) => guidance.Targets.First(t => t.id?.originalString == id);

    protected static void Send(string message) => Messenger.Dispatch(message);

    protected void RunSeconds(double seconds) => Host.RunFrames((int)Math.Ceiling(seconds * 60) + 1);

    /// <summary>A press (held this frame after a frame without it) at a screen point, then the release.</summary>
    protected void Tap(Vector2 point)
    {
        Host.RunFrame(input: new FrameInput(HeadlessHost.DefaultDelta, point, false, false));
        Host.RunFrame(input: new FrameInput(HeadlessHost.DefaultDelta, point, true, false));
        Host.RunFrame(input: new FrameInput(HeadlessHost.DefaultDelta, point, false, false));
    }

    protected static Vector2 CentreOf(Component component) => ((RectTransform)component.Transform).WorldRect.Center;

    protected bool PointerOn(Component target) =>
        guidance.IsIndicatorVisible && guidance.pointerObject!.Parent is { } parent && ReferenceEquals(parent, target.SceneObject);
}
