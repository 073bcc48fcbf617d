using System.Text.RegularExpressions;
using Engine.Scenes;
using Engine.UI;

namespace Window.Tests;

/// <summary>
/// Whether a label shows all of its text inside its own box at the size it settles on: a text cut short, a word
/// broken across lines, or a line out past the box's edges, is a text that does not fit.
/// </summary>
internal static partial class LabelFit
{
    private const float Tolerance = 0.01f;

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tags();

    /// <summary>Why the label's text does not fit its box, or null when it does.</summary>
    public static string? Misfit(Label label)
    {
        label.ForceLayout();
        var layout = label.Layout;
        var box = label.SceneObject.RequireRectTransform().Rect.Size;
        static string Squeezed(string s) => string.Concat(s.Where(c => !char.IsWhiteSpace(c)));
        var text = label.RichText ? Tags().Replace(label.Text, "") : label.Text;
        var shown = string.Concat(layout.Runs.Select(r => r.Text));
        if (Squeezed(shown) != Squeezed(text)) return $"shows only \"{shown}\" at {layout.FontSize}";
        // Lines break at spaces, which the break drops: a line that goes on where the last one stopped broke a word.
        for (var i = 1; i < layout.Runs.Count; i++)
        {
            var (last, next) = (layout.Runs[i - 1], layout.Runs[i]);
            if (next.LineIndex != last.LineIndex && last.FirstCharacterIndex + last.Characters.Length == next.FirstCharacterIndex)
                return $"breaks a word at \"{last.Text}|{next.Text}\" at {layout.FontSize}";
        }
        foreach (var line in layout.Lines)
        {
            if (line.Top > box.Y + Tolerance || line.Bottom < -Tolerance) return $"runs out of the {box.Y} high box ({line.Top}..{line.Bottom}) at {layout.FontSize}";
            if (line.Left < -Tolerance || line.Left + line.Width > box.X + Tolerance) return $"runs out of the {box.X} wide box ({line.Left}..{line.Left + line.Width}) at {layout.FontSize}";
        }
        return null;
    }

    /// <summary>Every shown label under the root whose text does not fit, each named by its path from the root.</summary>
    public static List<string> Misfits(SceneObject root) => Misfits(root.GetComponentsInChildren<Label>(), root);

    /// <summary>Every shown label of the scene whose text does not fit, each named by its path.</summary>
    public static List<string> MisfitsOnScreen() => Misfits(EngineObject.FindObjectsOfType<Label>(), null);

    private static List<string> Misfits(IEnumerable<Label> labels, SceneObject? root) =>
        [.. labels
            .Where(l => l.IsAlive && l.SceneObject.ActiveInHierarchy && l.Text.Length > 0 && l.MaxVisibleCharacters < 0)
            .Select(l => (label: l, why: Misfit(l)))
            .Where(m => m.why is not null)
            .Select(m => $"{PathOf(m.label.SceneObject, root)}: \"{m.label.Text}\" {m.why}")];

    private static string PathOf(SceneObject obj, SceneObject? root)
    {
        var names = new List<string>();
        for (var o = obj; o is not null && o != root; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
