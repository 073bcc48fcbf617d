using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Xunit.Sdk;

namespace Window.Tests;

/// <summary>
/// Where a window test taps: the centre of a target found in the UI tree. A missing or hidden target fails
/// the test by its name and taps nothing; the name is kept, so a failure raised inside a tap script still
/// says which target was not there once the script is over.
/// </summary>
internal sealed class TapTargets
{
    private string? missing;

    public Vector2 Centre(SceneObject? target, string name)
    {
        if (target is { ActiveInHierarchy: true }) return target.RequireRectTransform().WorldRect.Center;
        missing ??= name;
        throw new XunitException($"{name} is not on the screen");
    }

    /// <summary>The centre of the enabled immediate-mode control showing the text; a missing one fails by its name.</summary>
    public Vector2 GuiCentre(Engine.UI.Immediate.ImmediateGui gui, string text, string name)
    {
        foreach (var control in gui.controls)
            if (control.Enabled && control.Kind != "label" && control.Text == text) return control.Screen.Center;
        missing ??= name;
        throw new XunitException($"{name} is not on the screen");
    }

    public void AssertNothingMissing() => Assert.True(missing is null, $"{missing} is not on the screen: it was not there when it was to be tapped");
}
