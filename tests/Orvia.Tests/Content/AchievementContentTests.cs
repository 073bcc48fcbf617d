/*
 * Loads the shipped achievements through the game's own service and checks them against the
 * registered number types and the English texts. The constructor points the static content root at
 * the repository before a test body runs, and Dispose puts the previous root back. Both tests get
 * their models from Load, which builds a new service on each call, while the log capture held by
 * the test instance collects what loading reports.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Orvia.Achievements;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Achievements;

namespace Orvia.Tests.Content;

// The shipped achievements, read the way the game reads them: each must load, count a number the game
// has, and name texts that English defines.
public class AchievementContentTests : IDisposable
{
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly LogCapture log = new();

    public AchievementContentTests() => Resources.ContentRoot = RepositoryContent.Root;

    public void Dispose()
    {
        Resources.ContentRoot = previousRoot;
        log.Dispose();
    }

    /// <summary>
    /// LoadStaticData has to run before AchievementModels is read, and it depends on the content
    /// root the constructor has set.
    /// </summary>
    private static Dictionary<HashedString, OrviaAchievementModel> Load()
    {
        var service = new OrviaAchievementService(new AchievementServiceConfiguration
        {
            AssetLoaderService = new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()),
        });
        service.LoadStaticData();
        return service.AchievementModels;
    }

    [Fact]
    public void Every_achievement_of_the_home_airport_loads_and_counts_a_number_the_game_has()
    {
        var models = Load();

        Assert.DoesNotContain(log.Sink.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("achievement_perform_renovations_1_regional", models.Keys.Select(k => k.originalString));
        Assert.Contains(models.Keys, k => k.originalString.StartsWith("achievement_leaderboard_"));
        // At least one achievement must count downwards, its first milestone asking for more than
        // its last: criteria of 100, 50 and 10 would satisfy this as 100 > 10. Rising criteria
        // can't be assumed.
        Assert.Contains(models.Values, m => m.Milestones![0].Criterion > m.Milestones[^1].Criterion);
        var known = DynamicNumber.typeActivator.GetActivatibleTypes();
        Assert.All(models.Values, model =>
        {
            Assert.Equal("1_regional", model.AirportID!.originalString);
            Assert.InRange(model.Milestones!.Length, 3, AchievementModelRules.MAX_MILESTONES);
            Assert.True(known.ContainsKey(model.DynamicNumberTypeID!), $"{model.Id}: no number \"{model.DynamicNumberTypeID}\"");
            Assert.All(model.Milestones, m => Assert.NotEmpty(m.Awardables!));
        });
    }

    [Fact]
    public void Every_text_an_achievement_names_is_defined_in_English()
    {
        var english = new Dictionary<HashedString, string>();
        Localizer.ParseLocalizationAsINI(RepositoryContent.ReadText("StaticData/Languages/en-US.txt"), english);

        // With the display key "x" and three milestones, a leaderboard row yields x1, x2 and x3,
        // where another row yields just x.
        var named = Load().Values.SelectMany(model => new string?[] { model.ShortDescriptionKey, model.LongDescriptionKey }.Concat(
            // A leaderboard row reads one text per tier: its key with the tier's number after it.
            model.Id!.originalString.StartsWith("achievement_leaderboard_")
                ? Enumerable.Range(1, model.Milestones!.Length).Select(i => (string?)(model.NumberDisplayLocKey + i))
                : [model.NumberDisplayLocKey]));

        Assert.DoesNotContain(named, key => key is null || !english.ContainsKey(key));
    }
}
