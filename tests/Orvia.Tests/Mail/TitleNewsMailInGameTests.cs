/*
 * Runs two game starts on one data folder to follow title news into the mailbox. The first start
 * waits for the welcome letter, adds two more news items to the backend and saves; the second must
 * hold the welcome letter alone, in memory as well as in its saved data. That letter is then
 * claimed, and another object with the same guid has to be refused. The helpers go through
 * MailSystem.instance, so they look at whichever game is running when they are called.
 */
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;

namespace Orvia.Tests.Mail;

/// <summary>The title news reaching the mailbox of a started game, across a restart, and a news letter claimed once.</summary>
public class TitleNewsMailInGameTests
{
    private static readonly Guid welcome = Guid.Parse(LocalTitleNews.WELCOME_LETTER_GUID);

    private static bool Holds(Guid guid) => MailSystem.instance is { } mail && mail.FindLetterWithGUID(guid) is not null;

    /// <summary>
    /// Lets the mail system write into a fresh PersistentData, so the result is what a save would
    /// hold now, not what is on disk. Letters are reduced to their guids; any other key is read as
    /// a plain guid list.
    /// </summary>
    private static List<Guid> SavedGuids(string key)
    {
        var data = new PersistentData();
        MailSystem.instance!.SaveData(data);
        return key == MailSystem.SAVE_KEY_PERSISTENT_LETTERS
            ? data.LoadObject<List<BasicMailLetter>?>(key, null)!.Select(l => l.guid).ToList()
            : data.LoadObject<List<Guid>?>(key, null)!;
    }

    [Fact]
    public void A_news_letter_with_a_guid_is_saved_and_claimed_once_while_one_without_or_of_a_newer_format_is_not()
    {
        string folder;
        using (var first = new GameStart())
        {
            // The second start opens this same folder, so it must outlive the first start's
            // disposal.
            first.Data.keep = true;
            folder = first.Data.Path;
            // The mailbox holds the news alone: no engagement campaign adds its own letter (read at the engagement service's start).
            Directory.CreateDirectory(Path.Combine(folder, Platform.Services.DeltaDnaCampaignScript.FolderName));
            File.WriteAllText(Platform.Services.DeltaDnaCampaignScript.DataFilePath(folder), "{}");
            Assert.True(first.RunUntilLoaded());
            Assert.True(first.RunUntil(() => Holds(welcome)), "the welcome letter never arrived");
            // This item has an award but no guid, and the next has a guid but mailFormat 1.1.0;
            // neither may be in the mailbox after the restart.
            first.Backend!.Database.AddTitleNews(new TitleNewsItem("no-guid", "Gift", """{"localizedTitleStrings":[{"language":"","value":"Gift"}],"awardables":[{"kind":"currency","quantity":9,"components":["diamonds"]}]}""", DateTime.UtcNow));
            first.Backend.Database.AddTitleNews(new TitleNewsItem("newer", "Newer", """{"guid":"0c1d2e3f-4a5b-4c6d-8e7f-901234567890","mailFormat":"1.1.0"}""", DateTime.UtcNow));
            Assert.True(SaveSystem.instance!.Save("applicationPaused"));
        }

        using var restarted = new GameStart(dataFolder: folder);
        Assert.True(restarted.RunUntilLoaded());
        Assert.True(restarted.RunUntilBackendQuiet());
        Assert.True(restarted.RunUntil(() => Holds(welcome)));
        Assert.Equal([welcome], MailSystem.instance!.allLetters.Select(l => l.guid));
        Assert.Single(SaveSystem.instance!.dataSources.OfType<MailSystem>());
        Assert.Equal([welcome], SavedGuids(MailSystem.SAVE_KEY_PERSISTENT_LETTERS));

        var answers = new List<bool>();
        // Shares only the guid with the letter in the mailbox, so a refusal has to come from the
        // guid and not from state kept on the object.
        var fetched = new RemoteLetter { guid = welcome, awardables = [new Awardable("currency", 50, null, "diamonds")] };
        MailSystem.instance.FindLetterWithGUID(welcome)!.Claim(answers.Add);
        Assert.True(restarted.RunUntil(() => answers.Count == 1));
        // Claimed only after the first answer is in, which fixes the order of the answers as true,
        // then false.
        fetched.Claim(answers.Add);
        Assert.True(restarted.RunUntil(() => answers.Count == 2));

        Assert.Equal([true, false], answers);
        Assert.Contains(welcome, SavedGuids(MailSystem.SAVE_KEY_DELETED_GUIDS));
        Assert.False(MailSystem.instance.AddPersistentLetter(fetched));
    }
}
