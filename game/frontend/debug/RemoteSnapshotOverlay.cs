using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The backdrop behind the remote save snapshot menu ("overlay_remote_snapshot"): dims the game and takes its
/// taps while the menu is shown, and leaves with its closing animation once the menu closes.
/// </summary>
public class RemoteSnapshotOverlay : UIEntityView
{
    public static void Register(TemplateRegistry templates) =>
        templates.Register(UITemplatePath.Of(UIConstants.overlay_remote_snapshot), Build);

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (CanDespawn && !(RemoteSaveSnapshotSystem.exists && RemoteSaveSnapshotSystem.instance!.showGUI)) Despawn(true);
    }

    private static SceneObject Build()
    {
        var root = UIObject.Create(UIConstants.overlay_remote_snapshot);
        root.RequireRectTransform().Stretch();
        root.AddComponent<RemoteSnapshotOverlay>();
        root.AddComponent<CanvasGroup>();
        var dim = root.AddComponent<Image>();
        dim.Color = Color.FromBytes(8, 10, 18, 200);
        dim.RaycastTarget = true;
        return root;
    }
}
