/*
 * Starts the game on two saved copies, one on the device and one in the cloud, after damaging one
 * or both. A test prepares a SavedCopies, notes what must stay unchanged, opens a log capture and
 * calls Play, which runs the game, saves once and closes it; the files are compared afterwards.
 * The copies carry different marks in timesBoughtPremiumContent, so the number Play returns tells
 * which copy was played, and 0 means a new game. Most damage comes from one table, shared by the
 * tests for the local copy, the cloud copy and both.
 */
using Engine.Scenes;
using Newtonsoft.Json.Linq;
using Orvia.Startup;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Cloud;

namespace Orvia.Tests.Save;

/// <summary>
/// Damaged but decodable saves through the game's own start, one copy or both: which copy the
/// game plays, what is kept beside the save file, what is logged, and that a whole copy is never
/// replaced by a reset game, on the device or in the backend.
/// </summary>
public class DamagedSaveStartTests
{
    /// <summary>
    /// A copy under this tag is not played at all, even if the other is damaged too. A partly
    /// unreadable one can still be played when there is no whole copy to take its place.
    /// </summary>
    private const string Refused = SaveSystem.REFUSED_FILE_TAG;
    private const string PartlyUnreadable = SaveSystem.PARTLY_UNREADABLE_FILE_TAG;

    // Each damage: how it is made, where it is, the tag its copy is kept under, and what the log says.
    private static readonly Dictionary<string, (Action<JObject> Make, string Path, string Tag, string Logged)> damages = new()
    {
        ["gameState unreadable"] = (d => d["gameState"] = 12, "gameState", Refused, "[GameStateService] The saved game state cannot be read"),
        ["gameState null"] = (d => d["gameState"] = JValue.CreateNull(), "gameState", Refused, "has no game state; it is not played as a new game"),
        ["gameState missing"] = (d => d.Remove("gameState"), "gameState", Refused, "has no game state; it is not played as a new game"),
        ["unlockedContent wrong type"] = (d => d["unlockedContent"] = 5, "unlockedContent", PartlyUnreadable, "has parts that cannot be read: unlockedContent"),
        ["purchasableStatistics wrong type"] = (d => d["purchasableStatistics"] = "x", "purchasableStatistics", PartlyUnreadable, "has parts that cannot be read: purchasableStatistics"),
        ["statSessions wrong type"] = (d => d["statSessions"] = 7, "statSessions", PartlyUnreadable, "Ignoring the saved \"statSessions\""),
        ["airports wrong type"] = (d => d["gameState"]!["airports"] = 3, "gameState.airports", PartlyUnreadable, "has parts that cannot be read: gameState.airports"),
        ["wallet wrong type"] = (d => d["gameState"]!["wallet"] = "x", "gameState.wallet", PartlyUnreadable, "[Wallet] Reading an empty wallet"),
    };

    /// <summary>
    /// The rows carry only the key, and each test looks up the edit, path, tag and log text in the
    /// table.
    /// </summary>
    public static TheoryData<string> Damages => [.. damages.Keys];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_local_copy_is_kept_aside_and_the_whole_cloud_copy_is_played_and_kept(string damage)
    {
        var (make, path, tag, logged) = damages[damage];
        using var copies = new SavedCopies();
        copies.EditLocal(make);
        // Read before Play, because the save made during play replaces the local file.
        var damaged = copies.ReadLocal();
        // The kind of JSON the whole cloud copy has at the damaged path. Finding the same kind
        // there afterwards shows that the damage was not carried over.
        var cloudPartType = copies.ReadCloud().SelectToken(path)!.Type;

        using var log = new LogCapture();
        Assert.Equal(SavedCopies.CloudMark, Play(copies));

        Assert.True(log.Contains(logged), logged);
        // Exactly one file may be kept under the tag, and its GUID and save number must be those
        // of the damaged copy, not of the save made later.
        var kept = SavedCopies.Decode(File.ReadAllText(Assert.Single(copies.KeptAside(tag))));
        Assert.Equal(damaged["saveGUID"], kept["saveGUID"]);
        Assert.Equal(damaged["saveNumber"], kept["saveNumber"]);
        // Both copies now continue the cloud's game; nothing of the reset reached the backend.
        var cloud = copies.ReadCloud();
        Assert.Equal(SavedCopies.CloudMark, SavedCopies.Mark(cloud));
        Assert.Equal(cloudPartType, cloud.SelectToken(path)!.Type);
        Assert.Equal(SavedCopies.CloudMark, SavedCopies.Mark(copies.ReadLocal()));
    }

    /// <summary>
    /// The two added cases cannot be written as edits of the decoded save: they replace the packed
    /// text itself.
    /// </summary>
    public static TheoryData<string> CloudDamages => [.. damages.Keys, "gameState part does not unpack", "save_data part does not unpack"];

    [Theory]
    [MemberData(nameof(CloudDamages))]
    public void A_damaged_cloud_copy_that_the_resolver_would_take_loses_to_the_whole_local_copy_and_is_left_as_it_was(string damage)
    {
        using var copies = new SavedCopies();
        // A newer save of the same history, so the resolver picks it.
        copies.EditCloud(d => d["saveNumber"] = (int)d["saveNumber"]! + 10);
        string tag, logged;
        // A damage from the table edits the decoded cloud save; the two others overwrite one of
        // its packed texts, which is why they come after the save number was raised.
        if (damages.TryGetValue(damage, out var known))
        {
            copies.EditCloud(known.Make);
            tag = SaveSystem.CloudFileTag(known.Tag);
            logged = known.Logged;
        }
        else
        {
            // Table entries such as "gameState unreadable" start the same way but were handled
            // above, so the prefix only has to tell the two packed parts apart.
            var key = damage.StartsWith("gameState", StringComparison.Ordinal) ? OrviaCloudSave.GAME_STATE_SPLIT_ID : "save_data";
            copies.WriteCloudTexts(new Dictionary<string, string?> { [key] = "H4sIAAAAAAAACq1WTW/bOBC9" });
            tag = SaveSystem.DAMAGED_CLOUD_FILE_TAG;
            logged = $"[PlayerDataDataStore] The cloud save's \"{key}\" does not unpack";
        }
        // Taken after the last edit and as raw text, so that any write to the cloud shows, even
        // one that would decode to the same save.
        var cloudBefore = copies.CloudTexts();

        using var log = new LogCapture();
        Assert.Equal(SavedCopies.LocalMark, Play(copies));

        Assert.True(log.Contains(logged), logged);
        Assert.Single(copies.KeptAside(tag));
        Assert.True(log.Contains("[SaveSystem] Saves will not reach the cloud in this run: the cloud copy could not be used", LogLevel.Error));
        Assert.Equal(SavedCopies.LocalMark, SavedCopies.Mark(copies.ReadLocal()));
        // The cloud copy is newer than the device's: until a whole copy continues it, it stays as it was.
        Assert.Equal(cloudBefore, copies.CloudTexts());
    }

    [Fact]
    public void A_cloud_copy_that_does_not_unpack_keeps_its_text_for_support()
    {
        using var copies = new SavedCopies();
        copies.WriteCloudTexts(new Dictionary<string, string?> { [OrviaCloudSave.GAME_STATE_SPLIT_ID] = "not a save" });
        var cloudBefore = copies.CloudTexts();

        Play(copies);

        // The kept file is a JSON object with one property per cloud text, stored as received. The
        // intact save_data is therefore kept along with the part that does not unpack.
        var kept = JObject.Parse(File.ReadAllText(Assert.Single(copies.KeptAside(SaveSystem.DAMAGED_CLOUD_FILE_TAG))));
        Assert.Equal(cloudBefore.Keys.Order(), kept.Properties().Select(p => p.Name).Order());
        Assert.Equal("not a save", (string?)kept[OrviaCloudSave.GAME_STATE_SPLIT_ID]);
        Assert.Equal(cloudBefore["save_data"], (string?)kept["save_data"]);
    }

    /// <summary>
    /// When both copies are partly unreadable, the local one is played. When both are refused, a
    /// new game with mark 0 starts. A refused local copy gives way to a partly unreadable cloud
    /// copy.
    /// </summary>
    [Theory]
    [InlineData("wallet wrong type", "airports wrong type", SavedCopies.LocalMark, PartlyUnreadable)]
    [InlineData("airports wrong type", "unlockedContent wrong type", SavedCopies.LocalMark, PartlyUnreadable)]
    [InlineData("gameState unreadable", "gameState null", 0, Refused)]
    [InlineData("gameState missing", "wallet wrong type", SavedCopies.CloudMark, Refused)]
    public void With_both_copies_damaged_both_are_kept_aside_and_nothing_is_saved_over_the_cloud_copy(string localDamage, string cloudDamage, int playedMark, string localTag)
    {
        using var copies = new SavedCopies();
        copies.EditLocal(damages[localDamage].Make);
        copies.EditCloud(damages[cloudDamage].Make);
        // None of the four cases leaves a whole copy to continue the cloud's game, so these texts
        // must come through the save unchanged.
        var cloudBefore = copies.CloudTexts();

        using var log = new LogCapture();
        Assert.Equal(playedMark, Play(copies));

        Assert.Single(copies.KeptAside(localTag));
        Assert.Single(copies.KeptAside(SaveSystem.CloudFileTag(damages[cloudDamage].Tag)));
        Assert.True(log.Contains("[SaveSystem] Saves will not reach the cloud in this run", LogLevel.Error));
        Assert.Equal(cloudBefore, copies.CloudTexts());
    }

    [Fact]
    public void On_a_reinstall_a_cloud_copy_that_does_not_unpack_is_reported_to_the_player_and_not_overwritten()
    {
        using var copies = new SavedCopies();
        // Without a local file the device looks freshly installed, and there is no copy to fall
        // back on.
        File.Delete(copies.LocalFile);
        copies.WriteCloudTexts(new Dictionary<string, string?> { [OrviaCloudSave.GAME_STATE_SPLIT_ID] = "H4sIAAAAAAAACq1WTW/bOBC9" });
        var cloudBefore = copies.CloudTexts();
        var told = false;

        using var log = new LogCapture();
        // The popup's entry exists only while the game runs, so it is looked up inside the
        // callback and the result is asserted after Play.
        var mark = Play(copies, game =>
        {
            var monitor = EngineObject.FindFirstObjectOfType<DistractionMonitor>();
            told = monitor is not null && game.Host.RunUntil(() => monitor.attentionEntries.Any(e => e.name == Frontend.UIConstants.popup_simple_okay), 60);
        });

        Assert.Equal(0, mark);
        Assert.True(told, "the player was not told that the cloud save is damaged");
        Assert.Single(copies.KeptAside(SaveSystem.DAMAGED_CLOUD_FILE_TAG));
        Assert.Equal(cloudBefore, copies.CloudTexts());
        // The new game is kept on the device, beside the damaged cloud copy's text.
        Assert.Equal(0, SavedCopies.Mark(copies.ReadLocal()));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("{}")]
    public void A_local_copy_without_a_save_format_is_kept_aside_as_it_was_and_reported(string damage)
    {
        using var copies = new SavedCopies();
        // "{}" has no format field at all and is reported as format 0. The other cases change only
        // the number in an otherwise whole save.
        if (damage == "{}") copies.WriteLocalText("{}");
        else copies.EditLocal(d => d["saveFormat"] = int.Parse(damage, System.Globalization.CultureInfo.InvariantCulture));
        // Compared as bytes, because the copy must be kept exactly as it was and not decoded and
        // written again.
        var damaged = File.ReadAllBytes(copies.LocalFile);

        using var log = new LogCapture();
        Assert.Equal(SavedCopies.CloudMark, Play(copies));

        Assert.True(log.Contains($"The local save has the save format {(damage == "{}" ? "0" : damage)}, which no game writes", LogLevel.Error));
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(copies.KeptAside(SaveSystem.BAD_HEADER_FILE_TAG))));
    }

    /// <summary>
    /// The values are JSON texts put in place of the id, and "missing" removes the field.
    /// "2_coastal" is a proper string but differs from the key the airport is stored under; the key
    /// decides.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("null")]
    [InlineData("{\"a\":1}")]
    [InlineData("\"2_coastal\"")]
    [InlineData("missing")]
    public void A_home_airport_with_a_damaged_id_is_repaired_on_load_and_the_boot_goes_on(string id)
    {
        using var copies = new SavedCopies();
        copies.EditLocal(d =>
        {
            var airport = (JObject)d["gameState"]!["airports"]![SavedCopies.HomeAirport]!;
            if (id == "missing") airport.Remove("id");
            else airport["id"] = JToken.Parse(id);
        });

        using var log = new LogCapture();
        // Runs while the game is loaded, since the state of its systems can only be read then.
        Assert.Equal(SavedCopies.LocalMark, Play(copies, _ =>
            Assert.DoesNotContain(SystemLoader.instance!.allLoadableEntries, e => e.system.systemStatus == SystemStatus.failed)));

        Assert.True(log.Contains($"[GameStateService] The saved airport \"{SavedCopies.HomeAirport}\" has the id", LogLevel.Error));
        // A repaired id does not count as damage, so no copy is set aside and the save during play
        // carries the right id to both the device and the cloud.
        Assert.Empty(copies.AllKeptAside());
        Assert.Equal(SavedCopies.HomeAirport, (string?)copies.ReadLocal().SelectToken($"gameState.airports.{SavedCopies.HomeAirport}.id"));
        Assert.Equal(SavedCopies.HomeAirport, (string?)copies.ReadCloud().SelectToken($"gameState.airports.{SavedCopies.HomeAirport}.id"));
    }

    [Fact]
    public void A_saved_airport_that_cannot_be_played_makes_the_copy_refuse_and_the_other_copy_loads()
    {
        using var copies = new SavedCopies();
        // An airport that is null has nothing to repair, unlike one with a bad id, so the whole
        // local copy is refused.
        copies.EditLocal(d => d["gameState"]!["airports"]![SavedCopies.HomeAirport] = JValue.CreateNull());

        using var log = new LogCapture();
        Assert.Equal(SavedCopies.CloudMark, Play(copies));

        Assert.True(log.Contains($"[GameStateService] The saved airport \"{SavedCopies.HomeAirport}\" is empty; this save is not played", LogLevel.Error));
        Assert.Single(copies.KeptAside(Refused));
    }

    /// <summary>Starts the game on the copies as the next run of the app would, saves once during play and closes it; the mark of the game it played.</summary>
    private static int Play(SavedCopies copies, Action<GameStart>? whilePlaying = null)
    {
        using var game = new GameStart(dataFolder: copies.Folder);
        // The tests read the files after the game has closed, so the data folder has to outlive
        // it.
        game.Data.keep = true;
        Assert.True(game.RunUntilLoaded());
        whilePlaying?.Invoke(game);
        // Read while the game still runs; GameState.current belongs to the running game, which is
        // closed on return.
        var mark = GameState.current.timesBoughtPremiumContent;
        // Save must report success even in runs where nothing may reach the cloud: the copy on the
        // device is still written then.
        Assert.True(SaveSystem.instance!.Save(CloudAuthenticationSystem.SAVE_REASON_CLOUD_CONFLICT_RESOLVED));
        // Gives work that the save started some frames to finish before the game is closed.
        game.Host.RunFrames(5);
        return mark;
    }
}
