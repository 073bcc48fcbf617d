/*
 * Checks how a versioned data source picks the loader for a document's saveFormat, and what
 * happens to saving when no loader fits. ChainSource notes each loader it runs in calls and
 * answers from a table that Answers builds out of short text, so a test states both the script and
 * the route it expects. A loader may finish the load itself or pass the document to the next
 * higher or lower format. The two tests of unknown formats also start the save system, because the
 * lock they look for is kept there.
 */
namespace Vantor.Tests.Save;

public class VersionedDataSourceTests : SaveScene
{
    /// <summary>
    /// With "20:next-high" the loaders 20, 24 and 35 each ask for the next higher one; 35 has no
    /// higher neighbour, so the chain ends there and counts as successful. An empty script makes
    /// the first loader answer successful, so only "24" is noted.
    /// </summary>
    [Theory]
    [InlineData(20, "20:next-high", "20,24,35", PersistentLoadResolution.successful)]
    [InlineData(35, "35:next-low", "35,24,20,0", PersistentLoadResolution.successful)]
    [InlineData(24, "24:empty", "24", PersistentLoadResolution.useEmpty)]
    [InlineData(24, "24:alternate", "24", PersistentLoadResolution.useAlternate)]
    [InlineData(24, "", "24", PersistentLoadResolution.successful)]
    public void TheLoaderOfTheFormatRunsAndMayHandTheDocumentOn(int format, string answers, string expectedCalls, PersistentLoadResolution expected)
    {
        var source = new ChainSource<Tag>(Answers(answers));

        var result = source.LoadData(new PersistentData { saveFormat = format });

        Assert.Equal(expected, result);
        Assert.Equal(expectedCalls, string.Join(",", source.calls));
    }

    [Fact]
    public void AFormatWithoutItsOwnLoaderLocksSavingAndStartsFresh()
    {
        // Started without a load of its own, so the LoadData call below is the one under test. The
        // lock it sets is what makes the later Save return false.
        var save = StartSaveSystem(s => s.shouldLoadOnStart = false);
        var source = new ChainSource<Tag>(Answers(""));

        // 17 lies between the loaders 0 and 20, and neither neighbour stands in for it.
        Assert.Equal(PersistentLoadResolution.useEmpty, source.LoadData(new PersistentData { saveFormat = 17 }));

        Assert.Empty(source.calls);
        Assert.Contains((HashedString)"UnknownSaveFormat", save.saveLock);
        Assert.False(save.Save("rankUp"));
    }

    [Fact]
    public void ASaveOfANewerFormatIsNeverOverwritten()
    {
        var newer = new PersistentData { saveFormat = 99 };
        new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true }.StoreData(newer);
        // Taken before the start and compared after Shutdown, so a write at either moment would
        // show.
        var before = File.ReadAllBytes(SaveFile);

        var save = StartSaveSystem(moreSources: new ChainSource<Tag>(Answers("")));
        Host.Runtime.Shutdown();

        // The loaded document has format 0, not 99: play goes on from a fresh document while the
        // newer file stays on disk untouched.
        Assert.Equal(0, Assert.Single(Loaded).saveFormat);
        Assert.Contains((HashedString)"UnknownSaveFormat", save.saveLock);
        Assert.Equal(before, File.ReadAllBytes(SaveFile));
        Assert.Empty(Directory.GetFiles(Data.Path, "saveData.*-*"));
    }

    [Fact]
    public void ADocumentWithoutAFormatAsksForFormatZero()
    {
        var source = new ChainSource<Tag>(Answers(""));
        var document = new PersistentData();

        source.LoadData(document);

        // Checked after the load, so this covers both the defaults and that loading leaves them
        // alone.
        Assert.Equal((0, 0, DateTime.MinValue), (document.saveFormat, document.saveNumber, document.firstSaveTimestamp));
        Assert.Equal("0", string.Join(",", source.calls));
    }

    [Fact]
    public void AMarkedMethodOfTheWrongSignatureIsSkippedAndTheOthersWork()
    {
        // Both of its methods carry the mark 41, so the load succeeds only if the unusable one is
        // passed over without hiding the other.
        var source = new WrongSignatureSource<Tag>();

        Assert.Equal(PersistentLoadResolution.successful, source.LoadData(new PersistentData { saveFormat = 41 }));

        Assert.True(source.loaded);
        Assert.True(Log.Contains("::Broken is the wrong signature to be a VersionedLoadDelegate", LogLevel.Error));
    }

    [Fact]
    public void MarksReadVersionsOfTwoToFourPartsAndAMissingPartCountsLower()
    {
        Assert.Equal(new Version(7, 0), new VersionedMethodAttribute(7).version);
        Assert.Equal(new Version(1, 14, 2), new VersionedMethodAttribute("1.14.2").version);
        // System.Version holds an absent part as -1, so 1.14 sorts below 1.14.0 and the two are
        // not equal.
        Assert.True(new VersionedMethodAttribute("1.14").version < new VersionedMethodAttribute("1.14.0").version);
    }

    /// <summary>
    /// Turns "20:next-high" into the pair 20 and callNextHighestFunction. Empty text gives an empty
    /// table, and a word not listed here becomes useAlternate, so a misspelt script does not fail
    /// by itself.
    /// </summary>
    private static Dictionary<int, VersionedLoadResolution> Answers(string text)
    {
        var answers = new Dictionary<int, VersionedLoadResolution>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (format, answer) = (int.Parse(part.Split(':')[0]), part.Split(':')[1]);
            answers[format] = answer switch
            {
                "next-high" => VersionedLoadResolution.callNextHighestFunction,
                "next-low" => VersionedLoadResolution.callNextLowestFunction,
                "empty" => VersionedLoadResolution.useEmpty,
                _ => VersionedLoadResolution.useAlternate,
            };
        }
        return answers;
    }

    /// <summary>
    /// Only closes the generic fixtures below; they make no use of their type parameter.
    /// </summary>
    public sealed class Tag;

    // Generic, so the save system's import of sources never creates these fixtures by itself.
    public sealed class ChainSource<T>(Dictionary<int, VersionedLoadResolution> answers) : VersionedDataSource
    {
        public readonly List<int> calls = [];

        public override void SaveData(PersistentData persistentData)
        {
        }

        [VersionedMethod(0)]
        private VersionedLoadResolution Load0(PersistentData data) => Answer(0);

        [VersionedMethod(20)]
        private VersionedLoadResolution Load20(PersistentData data) => Answer(20);

        /// <summary>
        /// Marked by text instead of a number; "24.0" reads as the same version that the number 24
        /// gives.
        /// </summary>
        [VersionedMethod("24.0")]
        private VersionedLoadResolution Load24(PersistentData data) => Answer(24);

        [VersionedMethod(35)]
        private VersionedLoadResolution Load35(PersistentData data) => Answer(35);

        // Each format calls the next loader in turn until the one with no neighbour that way.
        private VersionedLoadResolution Answer(int format)
        {
            calls.Add(format);
            if (answers.TryGetValue(format, out var answer)) return answer;
            // A format missing from the script repeats the first scripted answer if that was a
            // direction, which is how one entry drives a whole chain. Otherwise it answers
            // successful.
            var first = answers.Count > 0 ? answers.Values.First() : VersionedLoadResolution.successful;
            return first is VersionedLoadResolution.callNextHighestFunction or VersionedLoadResolution.callNextLowestFunction ? first : VersionedLoadResolution.successful;
        }
    }

    public sealed class WrongSignatureSource<T> : VersionedDataSource
    {
        public bool loaded;

        public override void SaveData(PersistentData persistentData)
        {
        }

        [VersionedMethod(41)]
        private void Broken(int notADocument)
        {
        }

        [VersionedMethod(41)]
        private VersionedLoadResolution Load41(PersistentData data)
        {
            loaded = true;
            return VersionedLoadResolution.successful;
        }
    }
}
