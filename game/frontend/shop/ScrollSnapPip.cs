using Engine.Scenes;
using Engine.UI.Widgets;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A page marker of a paged shop section: it stands for the page whose index is its place among its
/// siblings, shows its active look while that page is shown, and a tap goes to that page.
/// </summary>
public class ScrollSnapPip : BaseBehaviour
{
    public PagedScrollRect? scrollSnap;
    public SceneObject? activeRoot;
    public SceneObject? inactiveRoot;

    private PagedScrollRect? listening;

    protected override void OnStart()
    {
        base.OnStart();
        Listen();
        Refresh();
    }

    protected override void OnDestroy()
    {
        listening?.OnPageChanged.RemoveListener(OnPageChanged);
        listening = null;
        base.OnDestroy();
    }

    private void Listen()
    {
        if (ReferenceEquals(listening, scrollSnap)) return;
        listening?.OnPageChanged.RemoveListener(OnPageChanged);
        listening = scrollSnap;
        listening?.OnPageChanged.AddListener(OnPageChanged);
    }

    private void OnPageChanged(int page) => Refresh();

    public void Refresh()
    {
        Listen();
        var active = scrollSnap is not null && scrollSnap.CurrentPage == SceneObject.SiblingIndex;
        activeRoot?.SetActive(active);
        inactiveRoot?.SetActive(!active);
    }

    /// <summary>The marker's button: goes to its page.</summary>
    public void Click() => scrollSnap?.GoToPage(SceneObject.SiblingIndex);
}
