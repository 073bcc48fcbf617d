using Engine.Text;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>
/// Every goal text the game ships, for the home airport and the event island, laid out on the luggage tag and
/// on the toolbox at their built sizes: all of it shows, inside the box, never over the card's edges.
/// </summary>
[Collection(StartSceneCollection.Name)]
public class GoalTextFitHeadlessTests
{
    private const float Tolerance = 0.01f;

    [Theory]
    [InlineData("1_regional")]
    [InlineData("lte_island")]
    public void Every_shipped_goal_text_fits_its_tag_and_its_toolbox(string airportID)
    {
        HeadlessMainScreen.Run((_, _) =>
        {
            var model = GameplayDataSystem.instance!.LoadAirportModel(airportID);
            Assert.True(model?.goals is { Count: > 0 }, $"no goals loaded for {airportID}");
            var view = MainScreenTopBar.instance!.goalViews.First();
            var misfits = new List<string>();
            var index = 0;
            foreach (var goalModel in model!.goals!)
            {
                var text = GoalView.Describe(new GoalController(goalModel, index++), new TextReplacer(), new ShortNumberReplacer(), model);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{goalModel.id} has no text");
                Assert.DoesNotContain("{", text);
                foreach (var label in new[] { view.nameLabel!, view.toolBoxNameLabel! })
                    if (Misfit(label, text) is { } why) misfits.Add($"{airportID}/{goalModel.id} on {label.SceneObject.Name}: \"{text}\" {why}");
            }
            Assert.True(misfits.Count == 0, string.Join("\n", misfits));
        }, withDownloads: airportID != "1_regional");
    }

    /// <summary>Why the text does not fit the label's box, or null when it does.</summary>
    private static string? Misfit(Label label, string text)
    {
        label.Text = text;
        label.ForceLayout();
        var layout = label.Layout;
        var box = label.SceneObject.RequireRectTransform().Rect.Size;
        static string Squeezed(string s) => string.Concat(s.Where(c => !char.IsWhiteSpace(c)));
        var shown = string.Concat(layout.Runs.Select(r => r.Text));
        if (Squeezed(shown) != Squeezed(text)) return $"shows only \"{shown}\" at {layout.FontSize}";
        foreach (var line in layout.Lines)
        {
            if (line.Top > box.Y + Tolerance || line.Bottom < -Tolerance) return $"runs out of the {box.Y} high box ({line.Top}..{line.Bottom}) at {layout.FontSize}";
            if (line.Left < -Tolerance || line.Left + line.Width > box.X + Tolerance) return $"runs out of the {box.X} wide box at {layout.FontSize}";
        }
        return null;
    }
}
