namespace Orvia.Tests.State.Migration;

/// <summary>
/// Hand-made saves as the old builds wrote their "gameState" entry, one per loader of the old
/// formats, each holding what a player of that build owned. Wallets are written with salt 0 so the
/// amounts can be read in the text.
/// </summary>
public static class OldSaveFixtures
{
    private static string Wallet(params (string key, double amount)[] entries) =>
        "{\"capInfinity\":true,\"salt\":0,\"currencies\":{"
        + string.Join(",", entries.Select(e => $"\"{e.key}\":{BitConverter.DoubleToInt64Bits(e.amount)}"))
        + "}}";

    /// <summary>Beta builds (formats 15 to 19): a home airport at rank 2, a card, the old intro event still current, watched videos counted in the state.</summary>
    public static string Beta => $$"""
        {
          "avatarSpriteName": "avatar_007",
          "wallet": {{Wallet(("cash@1_regional", 1200), ("diamonds", 40))}},
          "hasCompletedIntroEvent": true,
          "currentEvent": { "EventID": "intro_2019", "EventData": "{\"airportID\":\"lte_intro\"}" },
          "rewardedVideosWatched": 4,
          "airports": {
            "1_regional": {
              "id": "1_regional", "rank": 2, "nextGoalIndex": 2, "goalsCompleted": 2, "hasAwardedInitialRewards": true,
              "staffRanks": { "SC_goal_pilot": 1 },
              "staffCardWallet": {{Wallet(("SC_goal_pilot", 2))}},
              "generators": [ { "id": "lobby@1_regional", "rawRank": 0, "rawLevel": 7 } ]
            },
            "lte_intro": { "id": "lte_intro", "rank": 5, "hasAwardedInitialRewards": true }
          }
        }
        """;

    /// <summary>1.0 to 1.3.0 (formats 20 to 23): two old routes and their pilots, which fold into one ranked aircraft and one pilot card.</summary>
    public static string Routes => $$"""
        {
          "wallet": {{Wallet(("cash@1_regional", 5000), ("diamonds", 12))}},
          "airports": {
            "1_regional": {
              "id": "1_regional", "rank": 1, "nextGoalIndex": 1, "hasAwardedInitialRewards": true,
              "staffRanks": { "SC_regional_route_IAP_04_pilot_R": 0, "SC_regional_route_IAP_05_pilot_R": 1 },
              "staffCardWallet": {{Wallet(("SC_regional_route_IAP_04_pilot_R", 1), ("SC_regional_route_IAP_05_pilot_R", 2))}},
              "aircrafts": { "generators": [
                { "id": "regional_route_IAP_05", "rawRank": 0, "normalVariationsOwned": [] },
                { "id": "regional_route_IAP_04", "rawRank": 0, "normalVariationsOwned": [] }
              ] },
              "generators": [ { "id": "lobby@1_regional", "rawRank": 0, "rawLevel": 9 } ]
            }
          }
        }
        """;

    /// <summary>1.3.1 to 1.11 (formats 24 to 34): the withdrawn heliport rank, over-ranked cosmetics and the gas station with its card.</summary>
    public static string GreatMigration => $$"""
        {
          "wallet": {{Wallet(("cash@1_regional", 90000), ("diamonds", 75), ("upgrade@1_regional", 30))}},
          "airports": {
            "1_regional": {
              "id": "1_regional", "rank": 3, "nextGoalIndex": 1, "hasAwardedInitialRewards": true,
              "cosmeticRank": { "Helliport@1_regional": 3, "truck@1_regional": 6, "couch_01@1_regional": 3 },
              "staffRanks": { "SF_services_w_gas_C": 1 },
              "staffCardWallet": {{Wallet(("SF_services_w_gas_C", 4))}},
              "generators": [
                { "id": "lobby@1_regional", "rawRank": 0, "rawLevel": 10 },
                { "id": "gas_station@1_regional", "rawRank": 0, "rawLevel": 6 }
              ]
            }
          }
        }
        """;

    /// <summary>1.12 to 1.14.2 (formats 35 to 39): a renamed card, a card whose staff was retired, and shop caches.</summary>
    public static string Migratable => $$"""
        {
          "wallet": {{Wallet(("cash@1_regional", 250), ("diamonds", 3))}},
          "airports": {
            "1_regional": {
              "id": "1_regional", "rank": 1, "nextGoalIndex": 1, "hasAwardedInitialRewards": true, "gachaponSpinRefreshTime": "2021-03-04T05:06:07",
              "staffRanks": { "SC_old_chef": 1, "SC_retired": 0 },
              "staffCardWallet": {{Wallet(("SC_old_chef", 3), ("SC_retired", 2))}},
              "generators": [ { "id": "lobby@1_regional", "rawRank": 0, "rawLevel": 4 } ]
            }
          }
        }
        """;

    /// <summary>1.14.3 and this build (formats 40 and 41): read as written.</summary>
    public static string Active => $$"""
        {
          "wallet": {{Wallet(("cash@1_regional", 777), ("diamonds", 9))}},
          "airports": {
            "1_regional": {
              "id": "1_regional", "rank": 1, "nextGoalIndex": 1, "hasAwardedInitialRewards": true, "gachaponSpinRefreshTime": "2021-03-04T05:06:07",
              "staffRanks": { "SC_retired": 0 },
              "staffCardWallet": {{Wallet(("SC_retired", 2))}},
              "generators": [ { "id": "lobby@1_regional", "rawRank": 0, "rawLevel": 4 } ]
            }
          }
        }
        """;

    /// <summary>Before 0.7.1 (formats below 15): a rank-7 player; no loader reads this any more.</summary>
    public static string TooOld => $$"""
        {
          "wallet": {{Wallet(("cash@1_regional", 99999), ("diamonds", 500))}},
          "airports": { "1_regional": { "id": "1_regional", "rank": 7 } }
        }
        """;

    /// <summary>Purchase statistics of an old save: two starter packs and one mega pack bought for money, a free gift taken three times.</summary>
    public const string PaidPurchases = """
        [
          { "id": "starter_pack", "buys": 2, "lastBuy": "2019-05-01T10:00:00" },
          { "id": "mega_pack", "buys": 1, "lastBuy": "2019-06-01T10:00:00" },
          { "id": "free_gift", "buys": 3 }
        ]
        """;

    /// <summary>Only free things taken.</summary>
    public const string FreePurchases = """[ { "id": "free_gift", "buys": 3 } ]""";

    /// <summary>The fixture of the loader that reads the format.</summary>
    public static string For(int format) => format switch
    {
        <= 19 => Beta,
        <= 23 => Routes,
        <= 34 => GreatMigration,
        <= 39 => Migratable,
        _ => Active,
    };
}
