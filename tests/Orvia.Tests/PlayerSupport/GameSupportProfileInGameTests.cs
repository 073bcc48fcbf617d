/*
 * Plays a support case across two starts on one data folder. The first start creates the account
 * and a save, the profile is then written straight into the backend database, and the second start
 * must carry it out and remove the finished actions. The first game and the database are each
 * closed before the next step opens the same files.
 */
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;
using Vantor.Cloud;

namespace Orvia.Tests.PlayerSupport;

/// <summary>The game's own support actions in the player's profile, carried out by the next start once every system has loaded.</summary>
public class GameSupportProfileInGameTests
{
    [Fact]
    public void Event_rewards_and_a_purchasable_for_this_airport_are_granted_at_the_next_start_and_leave_the_profile()
    {
        string folder, account;
        using (var first = new GameStart(withDownloads: true))
        {
            Assert.True(first.RunUntilLoaded());
            account = CloudAuthenticationSystem.instance!.currentPlayFabID!;
            Assert.True(SaveSystem.instance!.Save("supportTest"));
            first.Host.RunFrames(5);
            // Without this the folder would go with the first game, and the second start would
            // have no account to find.
            first.Data.keep = true;
            folder = first.Data.Path;
        }
        // The actions are written between the starts, so nothing but the second start can have
        // carried them out.
        using (var database = new LocalBackendDatabase(Path.Combine(folder, LocalBackendDatabase.DefaultFileName)))
            database.UpdateUserData(account, true, new Dictionary<string, string?>
            {
                ["support_profile"] = "<PlayerSupportProfile format=\"1.0.0\"><Actions>"
                    + "<GiveEventRewards airportId=\"lte_island\" ranksCompleted=\"2\"/>"
                    + "<GivePurchasable id=\"diamond_cash_crate\" requiredAirportID=\"1_regional\" createTransactionRecord=\"false\"/>"
                    + "</Actions></PlayerSupportProfile>",
            }, DateTime.UtcNow);

        using var again = new GameStart(dataFolder: folder, withDownloads: true);
        var grants = new List<(string? reason, string? source)>();
        // The actions run once loading is complete, so the handler is attached as soon as the
        // awarder exists. Subscribing after RunUntilLoaded could miss the grants.
        Assert.True(again.RunUntil(() => OrviaRewardSystem.Awarder is not null, 600));
        OrviaRewardSystem.Awarder!.OnAwarded += (_, reason, source, _) => grants.Add((reason, source));
        Assert.True(again.RunUntilLoaded());
        again.Host.RunFrames(3);

        Assert.Contains(("EventRewards", "lte_island"), grants);
        Assert.Contains(grants, g => g.reason == "Player Support");
        // The stored profile is compared only after a save and a few frames, as it is the save
        // that writes the shortened profile back.
        Assert.True(SaveSystem.instance!.Save("supportTest"));
        again.Host.RunFrames(5);
        var stored = again.Backend!.Database.GetUserData(account, true, ["support_profile"])["support_profile"].Value!;
        Assert.DoesNotContain("GiveEventRewards", stored);
        Assert.DoesNotContain("GivePurchasable", stored);
    }
}
