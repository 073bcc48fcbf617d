/*
 * Covers what a build knows about itself: version texts and increments, the build settings read
 * from VantorInfo.json, and the platform and production flags. The Singleton base and
 * OperationLock are tested here as well. VantorInfo.gameVersion and the singleton instance are
 * static, so the tests that change them restore or dispose them in a finally block.
 */
using Engine.Diagnostics;

namespace Vantor.Tests.Core;

public class BuildInformationTests
{
    /// <summary>
    /// Version.Parse("2.5") leaves the build and revision undefined, and the built-in ToString(4)
    /// throws for such a version. ToStringSafe writes the undefined parts as 0 instead, and asking
    /// for no parts gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("2.5", 4, "2.5.0.0")]
    [InlineData("2.5", 1, "2")]
    [InlineData("2.5", 0, "")]
    [InlineData("1.2.3.4", 3, "1.2.3")]
    public void A_version_is_written_with_the_asked_number_of_parts(string version, int fields, string expected) =>
        Assert.Equal(expected, Version.Parse(version).ToStringSafe(fields));

    /// <summary>
    /// Version.Parse on its own refuses a single number such as "7", so the padding is what makes
    /// that row work. A text of four parts keeps its revision.
    /// </summary>
    [Theory]
    [InlineData("7", "7.0.0")]
    [InlineData("1.2", "1.2.0")]
    [InlineData("7.1.2.3", "7.1.2.3")]
    public void Parsing_fills_a_short_version_up_to_three_parts(string text, string expected) =>
        Assert.Equal(Version.Parse(expected), VersionExtensions.Parse(text));

    [Fact]
    public void Parsing_rejects_empty_and_malformed_texts()
    {
        // Assert.Throws matches the exact exception type, so empty text has to give
        // ArgumentException itself and not a subclass. A malformed part gives FormatException
        // instead, and callers that catch only one of them miss the other.
        Assert.Contains("\"\"", Assert.Throws<ArgumentException>(() => VersionExtensions.Parse("")).Message);
        Assert.Throws<FormatException>(() => VersionExtensions.Parse("1.x"));
    }

    [Theory]
    [InlineData("1.2", nameof(VersionExtensions.IncrementRevision), "1.2.0.1")]
    [InlineData("1.2.3.4", nameof(VersionExtensions.IncrementMinor), "1.3.0.0")]
    [InlineData("1.2.3.4", nameof(VersionExtensions.IncrementMajor), "2.0.0.0")]
    [InlineData("1.2", nameof(VersionExtensions.IncrementBuild), "1.2.1.0")]
    public void Incrementing_raises_one_part_and_zeroes_those_below(string version, string operation, string expected)
    {
        // Attribute arguments cannot hold delegates, so each row carries a method name that is
        // mapped here. Any name without an arm of its own runs IncrementRevision.
        Func<Version, Version> increment = operation switch
        {
            nameof(VersionExtensions.IncrementMajor) => VersionExtensions.IncrementMajor,
            nameof(VersionExtensions.IncrementMinor) => VersionExtensions.IncrementMinor,
            nameof(VersionExtensions.IncrementBuild) => VersionExtensions.IncrementBuild,
            _ => VersionExtensions.IncrementRevision,
        };
        Assert.Equal(Version.Parse(expected), increment(Version.Parse(version)));
    }

    [Fact]
    public void A_two_part_application_version_reads_with_three_parts_which_is_greater_than_the_two_part_text()
    {
        // The value is static and outlives the test, so it is put back even when an assertion
        // fails.
        var previous = VantorInfo.gameVersion;
        try
        {
            VantorInfo.gameVersion = VersionExtensions.Parse("1.14").ToStringSafe(3);
            Assert.Equal("1.14.0", VantorInfo.gameVersion);
            // An undefined part is stored as -1, so 1.14.0 with build 0 ranks above 1.14 with
            // build -1. Versions meant to be equal need the same number of parts on both sides.
            Assert.True(Version.Parse(VantorInfo.gameVersion) > Version.Parse("1.14"));
        }
        finally
        {
            VantorInfo.gameVersion = previous;
        }
    }

    [Fact]
    public void The_shipped_build_settings_read_as_a_dictionary_without_empty_values()
    {
        using var content = new Support.ContentFolder().With("VantorInfo.json",
            """{ "buildSettings": { "items": [ { "key": "releaseScheme", "value": "desktop" }, { "key": "unused", "value": "" } ] } }""");

        var info = BuiltInAssetReaders.Read<VantorInfo>(VantorInfo.RESOURCE_PATH);

        Assert.NotNull(info);
        // The items array of key and value pairs is turned into a dictionary. An entry with an
        // empty value is left out, so a lookup for it behaves as if the key had never been listed.
        Assert.Equal("desktop", info!.buildSettings!["releaseScheme"]);
        Assert.False(info.buildSettings.ContainsKey("unused"));
    }

    /// <summary>
    /// The value is compared without regard to case or surrounding spaces, so " Production "
    /// counts. The last row has no buildType at all, which reads as not production.
    /// </summary>
    [Theory]
    [InlineData("""{ "key": "buildType", "value": "production" }""", true)]
    [InlineData("""{ "key": "buildType", "value": " Production " }""", true)]
    [InlineData("""{ "key": "buildType", "value": "development" }""", false)]
    [InlineData("""{ "key": "releaseScheme", "value": "desktop" }""", false)]
    public void Only_a_build_type_of_production_makes_a_production_build(string item, bool production)
    {
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stay literal.
        using var content = new Support.ContentFolder().With("VantorInfo.json", $$"""{ "buildSettings": { "items": [ {{item}} ] } }""");

        var info = BuiltInAssetReaders.Read<VantorInfo>(VantorInfo.RESOURCE_PATH);

        Assert.Equal(production, info!.isProductionBuildType);
    }

    [Fact]
    public void The_shipped_build_settings_make_a_development_build()
    {
        var info = VantorInfo.Read(File.ReadAllText(Support.RepositoryPaths.Content("VantorInfo.json")));

        Assert.False(info!.isProductionBuildType);
    }

    /// <summary>
    /// isProductionBuild is a different flag from isProductionBuildType: it is expected to be true
    /// here although the shipped settings give false for the other.
    /// </summary>
    [Fact]
    public void The_build_runs_as_a_production_android_build() =>
        Assert.Equal((Platform.android, true), (VantorInfo.GetCurrentPlatform(allowEditor: true), VantorInfo.isProductionBuild));

    [Fact]
    public void A_second_plain_singleton_is_reported_and_the_first_stays_the_instance()
    {
        using var log = new LogCapture();
        var first = TestSingleton.GetOrConstruct();
        try
        {
            // Constructing a second instance logs an error but does not throw, and it does not
            // take over. Disposing it must leave the registered instance in place, since only the
            // first one may clear it.
            var second = new TestSingleton();
            Assert.Same(first, TestSingleton.instance);
            Assert.Same(first, TestSingleton.GetOrConstruct());
            Assert.True(log.Contains("There exists two copies of TestSingleton", LogLevel.Error));
            second.Dispose();
            Assert.Same(first, TestSingleton.instance);
        }
        finally
        {
            // Clears the static instance even after a failed assertion; the check that follows
            // depends on it.
            first.Dispose();
        }
        Assert.False(TestSingleton.exists);
    }

    [Fact]
    public void An_operation_lock_is_open_only_while_no_party_holds_it()
    {
        var locks = new OperationLock();
        Assert.True(locks.isUnlocked);
        // A holder is identified by its key, so the lock opens again once the same key is removed.
        locks.Add("save");
        Assert.False(locks.isUnlocked);
        locks.Remove("save");
        Assert.True(locks.isUnlocked);
    }

    /// <summary>
    /// A type of its own gives Singleton a separate static instance, so this test does not disturb
    /// singletons of other types.
    /// </summary>
    private sealed class TestSingleton : Singleton<TestSingleton>;
}
