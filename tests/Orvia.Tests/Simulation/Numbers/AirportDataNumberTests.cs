/*
 * Walks the airport JSON files for conditions and turns the number type and argument on either
 * side into test rows. Each row then loads the default airport from the repository content, puts
 * it in play and creates the named number, which must exist and log no warning. The content root
 * and the log are shared state, so the test restores the first and clears the second before the
 * step it measures.
 */
using Engine.Assets;
using Newtonsoft.Json.Linq;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

// Every number that the shipped airports name in their conditions can be created while the home airport is played.
public class AirportDataNumberTests : NumberFixture
{
    public static TheoryData<string, string, string> NumbersInTheData()
    {
        var rows = new TheoryData<string, string, string>();
        var seen = new HashSet<(string, string)>();
        var folder = Path.Combine(RepositoryContent.Root, "StaticData", "Airports");
        // Ordinal order keeps the rows stable between machines. A pair that occurs in several
        // files is reported under the first of them.
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            foreach (var condition in JToken.Parse(File.ReadAllText(path)).SelectTokens("$..*").OfType<JObject>())
            {
                foreach (var side in new[] { "lhs", "rhs" })
                {
                    // An object without a text type on this side is no condition side and gives no
                    // row.
                    if (condition[side + "Type"] is not JValue { Type: JTokenType.String } type) continue;
                    // Missing or non-text arguments become an empty string, so such a number is
                    // still tested.
                    var argument = condition[side + "Arguments"]?.Type == JTokenType.String ? (string)condition[side + "Arguments"]! : string.Empty;
                    if (seen.Add(((string)type!, argument))) rows.Add(Path.GetFileName(path), (string)type!, argument);
                }
            }
        }
        return rows;
    }

    /// <summary>
    /// Guards the search itself: if the folder or the property names changed, the theory below
    /// could otherwise lose its rows unnoticed.
    /// </summary>
    [Fact]
    public void The_shipped_airports_name_numbers_in_their_conditions() =>
        Assert.Contains(NumbersInTheData(), row => (string)row[1] == "FacilityLevel");

    [Theory]
    [MemberData(nameof(NumbersInTheData))]
    public void A_number_named_in_the_airport_data_is_created_without_an_error(string file, string typeID, string argument)
    {
        var previousRoot = Resources.ContentRoot;
        Resources.ContentRoot = RepositoryContent.Root;
        try
        {
            var model = new AirportModelLoader(new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()), () => string.Empty)
                .LoadAirportModel(GameState.DefaultAirportID)!;
            Install(new AirportController(model)).Initialize();
            // Loading and initializing may log too, so the sink is emptied to leave just the lines
            // from creating the number.
            Log.Sink.Clear();

            var number = DynamicNumber.CreateInstance(typeID, argument);

            Assert.True(number is not null, $"{file} names \"{typeID}\" with \"{argument}\", which creates no number");
            Assert.DoesNotContain(Log.Sink.Lines, l => l.Level >= LogLevel.Warning);
            number.Dispose();
        }
        finally
        {
            Resources.ContentRoot = previousRoot;
        }
    }
}
