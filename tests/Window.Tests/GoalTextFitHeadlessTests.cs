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
    [Theory]
    [InlineData("1_regional", "en-US")]
    [InlineData("lte_island", "en-US")]
    [InlineData("1_regional", "fr-FR")]
    public void Every_shipped_goal_text_fits_its_tag_and_its_toolbox(string airportID, string locale)
    {
        HeadlessMainScreen.Run((_, _) =>
        {
            Assert.True(LocalizationSystem.instance!.LoadLanguage(locale), locale);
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
                    if (Misfit(label, text) is { } why) misfits.Add($"{locale} {airportID}/{goalModel.id} on {label.SceneObject.Name}: \"{text}\" {why}");
            }
            // The process's one localizer is read by the tests after this one.
            LocalizationSystem.instance.LoadLanguage("en-US");
            Assert.True(misfits.Count == 0, string.Join("\n", misfits));
        }, withDownloads: airportID != "1_regional");
    }

    private static string? Misfit(Label label, string text)
    {
        label.Text = text;
        return LabelFit.Misfit(label);
    }
}
