using Engine.Mathematics;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The game's button looks as vertical gradients, switched by screens between usable and disabled,
/// HTML colour parsing with a transparent fallback, and the screen the player is on.
/// </summary>
public static class OrviaUITools
{
    public static void SetRegularButtonGradient(GradientImage image) => SetGradient(image, "#07C8F5", "#A24EFF", 1.5f);

    public static void SetMoneyButtonGradient(GradientImage image) => SetGradient(image, "#CDFF00", "#0BCC79", 1.4f);

    public static void SetNegativeButtonGradient(GradientImage image) => SetGradient(image, "#FF6D49", "#FF6153", 1.6f);

    public static void SetActionButtonGradient(GradientImage image) => SetGradient(image, "#FFCA40", "#FF9300", 1.5f);

    public static void SetDisabledButtonGradient(GradientImage image) => SetGradient(image, "#7D989A", "#7D989A", 1.65f);

    public static void SetSimplifiedButtonGradient(GradientImage image) => SetGradient(image, "#07F0F5", "#7569FF", 1.5f);

    public static void SetSmallButtonGradient(GradientImage image) => SetGradient(image, "#FF9739", "#FF9739", 1.8f);

    public static void SetOrangeButtonGradient(GradientImage image) => SetGradient(image, "#F58526", "#FB4E4D", 1.8f);

    /// <summary>An HTML colour (#RGB, #RRGGBB, #RGBA, #RRGGBBAA or a name); transparent black when it does not parse.</summary>
    public static Color ParseColor(string? text) => ColorUtility.TryParseHtmlString(text, out var color) ? color : Color.Clear;

    /// <summary>The newest view of the primary attention queue whose id names a screen ("screen_main"); none without one.</summary>
    public static HashedString? GetCurrentScreen()
    {
        var monitor = OrviaDistractionMonitors.instance?.primaryDistractionMonitor;
        if (monitor is null || !monitor.IsAlive) return null;
        var views = monitor.viewStack;
        for (var i = views.Count - 1; i >= 0; i--)
        {
            if (views[i].originalString.Contains("screen", StringComparison.Ordinal)) return views[i];
        }
        return null;
    }

    private static void SetGradient(GradientImage image, string color, string secondColor, float p)
    {
        image.Mode = GradientMode.Vertical;
        image.Color = ParseColor(color);
        image.SecondColor = ParseColor(secondColor);
        image.SetMaterialProperties(0f, 1f, p);
    }
}
