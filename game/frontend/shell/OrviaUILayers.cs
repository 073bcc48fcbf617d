namespace Orvia.Frontend;

/// <summary>The game's top-level UI layers and blockers, drawn in this order; records name them by these paths.</summary>
public static class OrviaUILayers
{
    /// <summary>Full screens: the main screen, the map and the screens of the bottom bar.</summary>
    public const string Screens = "Screens";

    /// <summary>The bottom bar and the notifiers that sit over the screens.</summary>
    public const string HUD = "HUD";

    public const string Popups = "Popups";

    /// <summary>Full-screen overlays such as the loading overlay, above every popup.</summary>
    public const string Overlays = "Overlays";

    public const string Tutorial = "Tutorial";

    /// <summary>Developer tools, above everything.</summary>
    public const string Debug = "Debug";

    public static readonly IReadOnlyList<string> All = [Screens, HUD, Popups, Overlays, Tutorial, Debug];

    /// <summary>The darkening blocker's template name.</summary>
    public const string ShadeBlocker = "Shade";

    /// <summary>The invisible blocker's template name: it only swallows taps.</summary>
    public const string InputBlocker = "Blocker";
}
