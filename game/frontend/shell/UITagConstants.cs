namespace Orvia.Frontend;

/// <summary>The tags code uses to close groups of UI entities.</summary>
public static class UITagConstants
{
    /// <summary>Screens opened from the bottom bar; closed together before another full screen opens.</summary>
    public const string BottomBarTab = "BottomBarTab";

    /// <summary>Prompts; analytics reports each one when it is spawned.</summary>
    public const string Prompt = "Prompt";

    /// <summary>Settings screens; closed together after a language change.</summary>
    public const string Settings = "Settings";

    /// <summary>Shop confirmation popups: the only records a shop item's "confirmationPopup" may open out of the queue.</summary>
    public const string ShopConfirmationPopup = "ShopConfirmationPopup";
}
