using Engine.Scenes;

namespace Orvia.Frontend;

/// <summary>
/// A settings row. Rows hide themselves when they do not apply, so the striped background is worked out
/// from the rows that are visible: the 1st, 3rd, 5th… visible row of a list shows its odd-row band.
/// </summary>
public class SettingsEntry : Component
{
    public SceneObject? oddRowRoot;

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshSiblings();
    }

    // A row whose band is set after it was enabled draws it on its first frame.
    protected override void OnStart()
    {
        base.OnStart();
        RefreshOddRowIndicator();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        RefreshSiblings();
    }

    private void RefreshSiblings()
    {
        if (SceneObject.Parent is not { } parent) return;
        foreach (var sibling in parent)
            foreach (var entry in sibling.GetComponents<SettingsEntry>())
                entry.RefreshOddRowIndicator();
    }

    public void RefreshOddRowIndicator()
    {
        if (oddRowRoot is null) return;
        var active = SceneObject.ActiveSelf;
        var before = 0;
        if (SceneObject.Parent is { } parent)
            foreach (var sibling in parent)
            {
                if (ReferenceEquals(sibling, SceneObject)) break;
                if (sibling.ActiveSelf && sibling.GetComponent<SettingsEntry>() is not null) before++;
            }
        oddRowRoot.SetActive(active && before % 2 == 0);
    }
}
