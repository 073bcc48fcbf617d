/*
 * Ties one choice on the settings screen to the output state in GameState.current. Choosing it
 * writes the state, repaints, then announces the change. Whether it is highlighted is worked out
 * from the game state on each read, so the colours are only as fresh as the last Refresh.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>One choice of how facilities show their output (per cycle, minute or hour); the chosen one is highlighted.</summary>
public class FacilityStateToggle : Component
{
    public FacilityOutputState state;
    public SettingsScreen? screen;
    public Image? background;
    public Label? caption;
    public Color selectedColor = Color.White;
    public Color unselectedColor = Color.White.WithAlpha(0f);
    public Color selectedTextColor = Color.Black;
    public Color unselectedTextColor = Color.White;

    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    public bool isSelected => GameState.current.facilityOutputState == state;

    public void Refresh()
    {
        if (background is not null) background.Color = isSelected ? selectedColor : unselectedColor;
        if (caption is not null) caption.Color = isSelected ? selectedTextColor : unselectedTextColor;
    }

    public void ToggleFacilityOutput()
    {
        GameState.current.facilityOutputState = state;
        // The toggle chosen before must lose its highlight too, so the screen repaints the group;
        // without a screen only this one repaints.
        if (screen is not null) screen.RefreshFacilityToggles();
        else Refresh();
        Messenger.Dispatch(OwnedFacilityView.MESSAGE_USER_CHANGED_OUTPUT_DISPLAY);
    }
}
