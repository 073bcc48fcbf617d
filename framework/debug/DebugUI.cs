using Engine.Device;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// The developer menu: named panels that other systems register into. A production build removes
/// the menu as soon as it is created, so every registration finds no menu and does nothing.
/// </summary>
public class DebugUI : BehaviourSingleton<DebugUI>
{
    private readonly List<DebugPanel> panels = [];

    /// <summary>The registered panels, in registration order.</summary>
    public IReadOnlyList<DebugPanel> debugPanels => panels;

    protected override void OnCreate()
    {
        if (ApplicationInfo.IsProductionBuild)
        {
            // Never registered as the menu, so nothing can reach it before it is gone.
            EngineObject.Destroy(this);
            return;
        }
        base.OnCreate();
    }

    /// <summary>Registers a panel under a name, its default name when none is given.</summary>
    public TPanel AddPanel<TPanel>(TPanel panel, string? displayNameOverride = null) where TPanel : DebugPanel
    {
        panel.displayName = string.IsNullOrEmpty(displayNameOverride) ? panel.defaultDisplayName : displayNameOverride;
        panels.Add(panel);
        return panel;
    }

    /// <summary>The first panel of that type (or a derived one) and, when a name is given, of that name; none otherwise.</summary>
    public TPanel? FindPanel<TPanel>(string? name) where TPanel : DebugPanel =>
        panels.OfType<TPanel>().FirstOrDefault(p => string.IsNullOrEmpty(name) || p.displayName == name);
}
