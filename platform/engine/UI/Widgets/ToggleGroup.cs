using Engine.Scenes;

namespace Engine.UI.Widgets;

/// <summary>At most one of its toggles is on; without <see cref="AllowSwitchOff"/> exactly one stays on once one is.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn && EngineObject.IsLive(t));

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn && EngineObject.IsLive(t));

    /// <summary>Turns every toggle off (also without <see cref="AllowSwitchOff"/>).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var toggle in toggles.ToArray()) toggle.ForceOff(notify);
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal bool IsOnlyToggleOn(Toggle toggle) => toggle.IsOn && toggles.All(t => ReferenceEquals(t, toggle) || !t.IsOn);

    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        foreach (var other in toggles.ToArray())
            if (!ReferenceEquals(other, toggle)) other.ForceOff(notify);
    }
}
