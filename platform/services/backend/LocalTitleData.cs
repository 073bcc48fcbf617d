namespace Platform.Services;

/// <summary>
/// The title data a fresh backend starts with: the A/B tests the studio runs beside the game's local ones.
/// A studio that edits them in the store keeps its own; only a store without the key gets these.
/// </summary>
public static class LocalTitleData
{
    public const string AB_TESTS_KEY = "ab_tests";

    /// <summary>
    /// Whether the boost button's shine every 3 seconds instead of every 1.5 draws fewer or more taps: both
    /// halves are assigned at the first load, the calmer one only on the platform the game ships for.
    /// </summary>
    public const string AB_TESTS = """
        [
          {
            "TestId": "boost_shine_interval",
            "TriggerId": "load",
            "MinimumGameVersion": "0.1.0",
            "Groups": [
              { "GroupId": "control", "Weight": 1, "Properties": {} },
              { "GroupId": "calm_shine", "Weight": 1, "PlatformAllowList": [3], "Properties": { "boostShineTime": 3.0 } }
            ]
          }
        ]
        """;

    /// <summary>Puts the A/B tests into the title data unless the store already has some.</summary>
    public static void SeedABTests(IBackendData database)
    {
        if (database.GetTitleData([AB_TESTS_KEY]).ContainsKey(AB_TESTS_KEY)) return;
        database.SetTitleData(AB_TESTS_KEY, AB_TESTS);
    }
}
