using Engine.Assets;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Support;

/// <summary>
/// The game's UI shell with its UI system (the started game's, or one of its own), every entity record given a bare stand-in view, and a record
/// of the entities opened and closed. A question popup closed through <see cref="Answer"/> reports that answer.
/// </summary>
public sealed class UIRecorder : IMessageObserver, IDisposable
{
    private readonly string previousContentRoot = Resources.ContentRoot;

    public UIRecorder(HeadlessHost host)
    {
        // The entity records are the shipped ones.
        Resources.ContentRoot = RepositoryContent.Root;
        if (!SystemLoader.exists) new SceneObject("UI Loader").AddComponent<SystemLoader>().startDelay = 0;
        if (!AssetLoader.exists) new SceneObject("UI Asset Loader").AddComponent<LocalAssetLoader>();
        // The game's systems carry the shell; a fixture without them gets one of its own.
        if (!UISystem.exists) OrviaUIShell.Build();
        Assert.True(host.RunUntil(() => UISystem.instance?.systemStatus == SystemStatus.ready), "the UI system did not start");
        var templates = host.Runtime.Templates;
        foreach (var record in UISystem.instance!.entityDatas)
        {
            if (string.IsNullOrEmpty(record.templateID) || templates.Contains(record.templateID)) continue;
            var name = record.id.originalString;
            templates.Register(record.templateID, () => UIObject.Create(name).With<UIEntityView>());
        }
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_SPAWNED, this, p => Record(p, Opened));
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_DESPAWNED, this, p => Record(p, Closed));
    }

    /// <summary>The entities opened, in order, with their merged arguments.</summary>
    public List<UIEntityController> Opened { get; } = [];

    public List<UIEntityController> Closed { get; } = [];

    public IEnumerable<string> OpenedIDs => Opened.Select(c => c.id.originalString);

    public IEnumerable<UIEntityController> Open => UISystem.instance!.entityControllers;

    public SmartDictionary ArgumentsOf(string id) => Opened.Last(c => c.id == id).arguments;

    /// <summary>Closes the open entity of that id as the player would, with the answer set.</summary>
    public void Answer(string id, bool yes)
    {
        var controller = Open.Last(c => c.id == id);
        controller.arguments[GameUI.PARAM_ANSWER] = yes;
        UISystem.instance!.DespawnController(controller, animate: false);
    }

    private static void Record(SmartDictionary parameters, List<UIEntityController> list)
    {
        if (parameters.GetValue<UIEntityController?>(UISystem.PARAM_CONTROLLER, null) is { } controller) list.Add(controller);
    }

    public void Dispose()
    {
        Messenger.RemoveObserver(this);
        Resources.ContentRoot = previousContentRoot;
    }
}
