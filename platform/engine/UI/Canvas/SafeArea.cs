using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// The screen's safe area for the current runtime. On the desktop it is the whole screen unless
/// <see cref="SimulatedInsets"/> pretend a notch or gesture bar, to try layouts that follow the safe area.
/// </summary>
public static class SafeArea
{
    /// <summary>Engine units, origin at the bottom left; the whole default screen without a runtime.</summary>
    public static Rect Rect => UISystem.Current?.SafeArea ?? new Rect(0, 0, 540, 960);

    public static SafeAreaInsets SimulatedInsets
    {
        get => UISystem.Current?.SimulatedSafeAreaInsets ?? default;
        set
        {
            if (UISystem.Current is { } ui) ui.SimulatedSafeAreaInsets = value;
        }
    }
}
