using Vantor;
using Vantor.Paperdoll;

namespace Orvia.Frontend;

/// <summary>
/// The avatar choices. Choosing one stores its sprite name in the game state and dresses the player
/// character as it (the preferred paperdoll loadout), then tells every avatar widget to redraw.
/// </summary>
public class SettingsOptionList : Engine.Scenes.Component
{
    public const string PLAYER_CHARACTER_PAPERDOLL_ID = "PlayerCharacter";

    public List<SettingsOptionsButton> buttons = [];
    public SettingsOptionsButton? currentSelection;

    public string currentSpriteName => GameState.current.avatarSpriteName?.originalString ?? GameState.DEFAULT_AVATAR;

    public void Initialize(bool selectCurrentAvatar)
    {
        InitButtons();
        DisableButtons();
        if (!selectCurrentAvatar || buttons.Count == 0) return;
        // A stored name no button has (an avatar since retired) falls back to the first.
        currentSelection = GetSelectedImage(currentSpriteName) ?? buttons[0];
        currentSelection.Selected(true);
    }

    public void InitButtons()
    {
        foreach (var button in buttons) button.Init(this);
    }

    public void DisableButtons()
    {
        foreach (var button in buttons) button.Selected(false);
    }

    public SettingsOptionsButton? GetSelectedImage(string? spriteName) =>
        buttons.FirstOrDefault(b => b.spriteName is { Length: > 0 } name && name == spriteName);

    public void OnClicked(SettingsOptionsButton button)
    {
        DisableButtons();
        currentSelection = button;
        GameState.current.avatarSpriteName = button.spriteName ?? GameState.DEFAULT_AVATAR;
        if (PaperdollSystem.exists)
        {
            var paperdolls = PaperdollSystem.instance!;
            var loadout = paperdolls.GetPreferredLoadout(PLAYER_CHARACTER_PAPERDOLL_ID)
                ?? new PaperdollLoadout(paperdolls.GetLoadout(PLAYER_CHARACTER_PAPERDOLL_ID));
            loadout.layers ??= [];
            foreach (var layer in loadout.layers.Keys.ToList()) loadout.layers[layer] = button.paperdollID;
            paperdolls.SetPreferredLoadout(PLAYER_CHARACTER_PAPERDOLL_ID, loadout);
        }
        Messenger.Dispatch(AvatarWidget.MESSAGE_AVATAR_CHANGE);
        button.Selected(true);
    }
}
