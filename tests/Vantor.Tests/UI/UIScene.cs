using System.Collections;
using Engine.Scenes;
using Engine.UI;
using Vantor.Tests.Support;

namespace Vantor.Tests.UI;

/// <summary>
/// A UI root as a game scene would hold it: a canvas with the UI system, the back-key listener and one
/// monitor, the top-level layers "Screens" and "Popups" (with the sub-layer "Popups/Top"), a shade blocker
/// template and records read from a throw-away content folder. Templates are registered under "T/…".
/// </summary>
public class UIScene : EngineFixture
{
    public const string RecordsPath = "StaticData/UI Entities";

    private readonly ContentFolder content = new();

    public UISystem System { get; private set; } = null!;

    public DistractionMonitor Monitor { get; private set; } = null!;

    public BackActionListener BackKey { get; private set; } = null!;

    public List<UIEntityController> Spawned { get; } = [];

    public List<UIEntityController> Despawned { get; } = [];

    /// <summary>Writes the records and starts the UI; ready when it returns.</summary>
    public UISystem Start(string recordsJson, bool withPrimaryMonitor = true)
    {
        content.With(RecordsPath + ".json", recordsJson);
        AddLoader();
        Add<LocalAssetLoader>();

        var root = UIObject.Create("UI");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        System = root.AddComponent<UISystem>();
        BackKey = root.AddComponent<BackActionListener>();
        Monitor = UIObject.Create("Monitor", root).AddComponent<DistractionMonitor>();
        System.distractionMonitorList = [Monitor];
        if (withPrimaryMonitor) System.primaryDistractionMonitor = Monitor;
        Layer("Screens", root);
        var popups = Layer("Popups", root);
        Layer("Top", popups);
        var templates = UIObject.Create("Templates", root);
        templates.SetActive(false);
        var shade = UIObject.Create("Shade", templates);
        shade.RequireRectTransform().Stretch();
        var image = shade.AddComponent<Image>();
        shade.AddComponent<ShadeBlocker>().graphic = image;
        System.blockers = [shade];
        root.SetActive(true);

        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_SPAWNED, Observer, p => Spawned.Add((UIEntityController)p[UISystem.PARAM_CONTROLLER]!));
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_DESPAWNED, Observer, p => Despawned.Add((UIEntityController)p[UISystem.PARAM_CONTROLLER]!));
        Assert.True(Host.RunUntil(() => System.systemStatus == SystemStatus.ready));
        return System;
    }

    public IMessageObserver Observer { get; } = new TestObserver();

    private sealed class TestObserver : IMessageObserver;

    private static SceneObject Layer(string name, SceneObject parent)
    {
        var layer = UIObject.Create(name, parent);
        layer.RequireRectTransform().Stretch();
        layer.AddComponent<UILayer>();
        return layer;
    }

    /// <summary>Registers a template whose root carries a view of type T, set up by the caller.</summary>
    public void Template<T>(string path, Action<T>? configure = null) where T : UIEntityView =>
        Host.Runtime.Templates.Register(path, () =>
        {
            var obj = UIObject.Create(Path.GetFileName(path));
            obj.RequireRectTransform().Stretch();
            var view = obj.AddComponent<T>();
            configure?.Invoke(view);
            return obj;
        });

    public void Template(string path, Action<UIEntityView>? configure = null) => Template<UIEntityView>(path, configure);

    /// <summary>A record in JSON: id, template (default "T/id"), layer, and any further fields.</summary>
    public static string Record(string id, string layer = "Popups", string extra = "", string? template = null) =>
        $"{{\"id\":\"{id}\",\"templateID\":\"{template ?? "T/" + id}\",\"layerID\":\"{layer}\"{(extra.Length > 0 ? "," + extra : "")}}}";

    public static string Records(params string[] records) => "[" + string.Join(",", records) + "]";

    public UILayer LayerAt(string path) => System.FindResource<UILayer>(path)!;

    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }
}

/// <summary>A transition that takes a fixed number of frames, counting how far it got.</summary>
public sealed class FrameTransition(int frames) : IUITransition
{
    public int Steps { get; private set; }

    public bool Finished { get; private set; }

    public IEnumerator PlayTransition()
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
            Steps++;
        }
        Finished = true;
    }
}
