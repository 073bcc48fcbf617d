using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;

namespace Window.Tests.Rewards;

/// <summary>Taps that move an open reward popup on, for scripts that claim rewards on the way to something else.</summary>
internal static class RewardPopupTaps
{
    /// <summary>What moves the open reward popup on: its continue button once shown, else the popup itself; none when no reward popup is open.</summary>
    public static SceneObject? Next() => SceneQuery.Find<RewardPopup>() switch
    {
        null => null,
        { closeButton: { ActiveInHierarchy: true } close } => close,
        var popup => popup.SceneObject,
    };

    /// <summary>Its continue button once shown, else the popup itself; <paramref name="none"/> when no reward popup is open.</summary>
    public static Vector2 Next(Vector2 onPopup, Vector2 none) => EngineObject.FindFirstObjectOfType<RewardPopup>() switch
    {
        null => none,
        { closeButton: { ActiveInHierarchy: true } close } => close.RequireRectTransform().WorldRect.Center,
        _ => onPopup,
    };

    /// <summary>
    /// Adds the taps that step through one reward popup to the script, for as long as it lasts; the test fails
    /// when the popup was there for none of them.
    /// </summary>
    public static void StepThrough(TapScript script)
    {
        for (var k = 0; k < 8; k++)
        {
            script.TapWhileThere("the reward popup", Next);
            script.Step(50);
        }
    }
}
