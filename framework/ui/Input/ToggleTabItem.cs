using Engine.Scenes;
using Engine.UI.Widgets;

namespace Vantor.UI;

/// <summary>The two looks of a tab button, selected and not, switched by the tab bar.</summary>
public class ToggleTabItem : Component
{
    public Button? Button;
    public SceneObject? selectedObject;
    public SceneObject? notSelectedObject;

    public void ToggleOn() => Show(selected: true, notSelected: false);

    public void ToggleOff() => Show(selected: false, notSelected: true);

    public void HideTab() => Show(selected: false, notSelected: false);

    private void Show(bool selected, bool notSelected)
    {
        selectedObject?.SetActive(selected);
        notSelectedObject?.SetActive(notSelected);
    }
}
