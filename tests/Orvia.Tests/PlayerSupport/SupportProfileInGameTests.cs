/*
 * Follows three support instructions, a currency gift, a letter and a message, from the backend's
 * stored profile through a second start of the game. The first start supplies the account, the
 * data folder and the diamond balance to compare with; the second must apply the gift and letter,
 * refuse the message and drop all three from the profile at the next save. The wallet, mail, log
 * and database are each checked for their part.
 */
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;
using Vantor.Cloud;

namespace Orvia.Tests.PlayerSupport;

/// <summary>Support's instructions in the player's read-only profile, carried out by the game's own start.</summary>
public class SupportProfileInGameTests
{
    private const string LetterGuid = "7d2c9a4e-1b3f-4c5d-8e6f-9a0b1c2d3e4f";

    [Fact]
    public void Actions_run_once_after_loading_and_are_gone_from_the_stored_profile_after_the_next_save()
    {
        string folder, account;
        // Taken before the save so that the second start, which loads that save, can be measured
        // against it.
        double diamondsBefore;
        using (var first = new GameStart())
        {
            Assert.True(first.RunUntilLoaded());
            account = CloudAuthenticationSystem.instance!.currentPlayFabID!;
            diamondsBefore = GameState.current.wallet[Orvia.Economy.Currency.diamonds];
            Assert.True(SaveSystem.instance!.Save("supportTest"));
            first.Host.RunFrames(5);
            first.Data.keep = true;
            folder = first.Data.Path;
        }
        using (var database = new LocalBackendDatabase(Path.Combine(folder, LocalBackendDatabase.DefaultFileName)))
            database.UpdateUserData(account, true, new Dictionary<string, string?>
            {
                ["support_profile"] = "<PlayerSupportProfile format=\"1.0.0\"><Actions>"
                    + "<GiveAwardables reason=\"refund\"><Awardable kind=\"currency\" quantity=\"25\"><Component value=\"diamonds\"/></Awardable></GiveAwardables>"
                    + "<MailLetter guid=\"" + LetterGuid + "\"><Title><LocalizedString>Sorry for the trouble</LocalizedString></Title></MailLetter>"
                    + "<Message>debugResetEverything</Message>"
                    + "</Actions></PlayerSupportProfile>",
            }, DateTime.UtcNow);

        // Opened before the second start because the refusal is logged while that game is loading
        // or in the frames after it.
        using var log = new LogCapture();
        using var again = new GameStart(dataFolder: folder);
        again.Data.keep = true;
        Assert.True(again.RunUntilLoaded());
        again.Host.RunFrames(3);

        // An exact sum, so a gift applied twice would give 50 more and fail just as a missing one
        // would.
        Assert.Equal(25 + diamondsBefore, GameState.current.wallet[Orvia.Economy.Currency.diamonds]);
        Assert.Contains(MailSystem.instance!.allLetters, l => l.guid == Guid.Parse(LetterGuid) && l.titleText == "Sorry for the trouble");
        Assert.True(log.Contains("[SupportMessageDispatcher] The message \"debugResetEverything\" may not be sent from outside the game"));

        Assert.True(SaveSystem.instance!.Save("supportTest"));
        again.Host.RunFrames(5);
        var stored = again.Backend!.Database.GetUserData(account, true, ["support_profile"])["support_profile"].Value!;
        Assert.DoesNotContain("GiveAwardables", stored);
        Assert.DoesNotContain("MailLetter", stored);
        // The refused message must go as well; if it stayed, it would be tried again at every
        // start.
        Assert.DoesNotContain("Message", stored);
        // The flag selects a separate set of user data. The profile was written with true, and
        // saving must not leave a copy under false.
        Assert.False(again.Backend.Database.GetUserData(account, false, ["support_profile"]).ContainsKey("support_profile"));
    }
}
