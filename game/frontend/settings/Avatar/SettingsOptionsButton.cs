using Engine.Scenes;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>One avatar of the picker: its portrait, the paperdoll it dresses the player in, and its selected ring.</summary>
public class SettingsOptionsButton : Component
{
    public const string ANIMATOR_SELECTED = "Selected";

    public SceneObject? onObject;
    public Image? mainImage;
    public string paperdollID = "";
    public Engine.Animation.Animator? animator;
    public SettingsOptionList? optionList;

    /// <summary>The avatar's sprite name: that of the portrait's sprite.</summary>
    public string? spriteName => mainImage?.Sprite?.Name;

    public void Init(SettingsOptionList list) => optionList = list;

    public void OnClick() => optionList?.OnClicked(this);

    public void Selected(bool selected)
    {
        onObject?.SetActive(selected);
        animator?.SetBool(ANIMATOR_SELECTED, selected);
    }
}
