using Vantor;

namespace Orvia.Frontend;

/// <summary>The settings' optional downloads popup: a card holding the optional assets panel.</summary>
public class OptionalAssetsPopup : UIEntityView
{
    /// <summary>Opens the popup; the settings' "optional assets" row calls this. Null when no UI system runs.</summary>
    public static UIEntityController? Open() => GameUI.Spawn(UIConstants.popup_optional_assets);
}
