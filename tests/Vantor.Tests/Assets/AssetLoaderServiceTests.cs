/*
 * Reads small files through the local loader service and checks both the returned value and the
 * log. A missing id and an unreadable file both come back as null, so only the log tells them
 * apart. Each test writes its files into the content folder first and then loads them by id,
 * without the extension. OverlayService replaces the plain service where merging is tested, since
 * the local one returns only the base list.
 */
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Assets;

public class AssetLoaderServiceTests : IDisposable
{
    public sealed record Row(string id, int n);

    public sealed record Comparison(string id, MathComparisonOperator comparison);

    /// <summary>A service that lists cached ids and merges overlays, as the sideloader's does.</summary>
    private sealed class OverlayService(IEnumerable<string> ids) : LocalAssetLoaderService(new LocalAssetLoaderConfiguration())
    {
        /// <summary>
        /// The ids come from the test and need no file behind them, so a test can list an overlay
        /// that does not exist.
        /// </summary>
        public override IEnumerable<string> GetIDsForLocalAssets() => ids;
        public override bool AreOverlaysSupported() => true;
        /// <summary>
        /// Routes the call to the inherited merge, which takes its overlay ids from the list above.
        /// </summary>
        public override List<T>? LoadAllJson<T>(string id) => LoadAllJsonWithOverlays<T>(id);
    }

    private readonly ContentFolder content = new();
    private readonly LogCapture log = new();
    private readonly LocalAssetLoaderService local = new(new LocalAssetLoaderConfiguration());

    public void Dispose()
    {
        log.Dispose();
        content.Dispose();
    }

    [Fact]
    public void LoadJson_of_a_missing_id_is_null_and_silent()
    {
        Assert.Null(local.LoadJson<Row>("StaticData/Nothing"));
        Assert.Empty(log.Sink.Lines);
    }

    [Fact]
    public void LoadJson_of_unreadable_text_logs_an_exception_and_is_null()
    {
        content.With("StaticData/Broken.json", "{\"id\": ");
        Assert.Null(local.LoadJson<Row>("StaticData/Broken"));
        Assert.True(log.Contains("[LocalAssetLoader] Could not read \"StaticData/Broken\"", LogLevel.Exception));
    }

    /// <summary>
    /// The bad values are numbers outside the members, an unknown name, a number in quotes, a
    /// number too large for 64 bits and an array. The neighbouring rows show what is accepted: the
    /// number 5 and the name "lessThan".
    /// </summary>
    [Theory]
    [InlineData("6")]
    [InlineData("-1")]
    [InlineData("\"sideways\"")]
    [InlineData("\"6\"")]
    [InlineData("99999999999999999999")]
    [InlineData("[5]")]
    public void A_row_with_an_enumeration_value_outside_its_members_is_logged_and_skipped(string bad)
    {
        content.With("StaticData/Ops.json", $$"""[{"id":"a","comparison":5},{"id":"b","comparison":{{bad}}},{"id":"c","comparison":"lessThan"}]""");

        var rows = local.LoadJson<List<Comparison>>("StaticData/Ops")!;

        Assert.Equal(["a", "c"], rows.Select(r => r.id));
        Assert.Equal(MathComparisonOperator.lessThan, rows[1].comparison);
        // Rows are counted from zero in the log, so the second row, "b", is reported as row 1.
        Assert.True(log.Contains("[LocalAssetLoader] Skipping row 1 of \"StaticData/Ops\"", LogLevel.Error));
    }

    [Fact]
    public void A_record_with_an_enumeration_value_outside_its_members_is_refused_with_a_log()
    {
        content.With("StaticData/Op.json", """{"id":"a","comparison":6}""");
        // A single object has no other rows to keep, so the bad value makes the whole result null,
        // and it is logged as an exception instead of an error.
        Assert.Null(local.LoadJson<Comparison>("StaticData/Op"));
        Assert.True(log.Contains("6 is not a member of MathComparisonOperator", LogLevel.Exception));
    }

    [Fact]
    public void The_local_service_returns_the_base_list_only_and_has_no_overlays()
    {
        // The overlay file really exists, so its absence from the result shows that this service
        // does not merge.
        content.With("StaticData/Rows.json", "[{\"id\":\"a\",\"n\":1}]").With("StaticData/Rows_overlay_x.json", "[{\"id\":\"b\",\"n\":2}]");
        Assert.Equal([new Row("a", 1)], local.LoadAllJson<Row>("StaticData/Rows"));
        Assert.Null(local.LoadAllJson<Row>("StaticData/Missing"));
        Assert.Empty(local.GetOverlayIDs("StaticData/Rows"));
        Assert.True(log.Contains("[LocalAssetLoader] Overlays are not currently supported.", LogLevel.Warning));
    }

    [Theory]
    [InlineData(true, new[] { "a", "b", "c" })]
    [InlineData(false, new[] { "b", "c" })]
    public void Overlays_follow_the_base_in_listing_order(bool withBase, string[] expected)
    {
        if (withBase) content.With("X.json", "[{\"id\":\"a\",\"n\":1}]");
        content.With("X_overlay_a.json", "[{\"id\":\"b\",\"n\":2}]").With("X_overlay_b.json", "[{\"id\":\"c\",\"n\":3}]");
        // The list also holds the base id and an overlay of another base, and neither may be
        // merged as an overlay of "X". Without a base file the overlays alone make up the result.
        var service = new OverlayService(["X", "Y_overlay_z", "X_overlay_a", "X_overlay_b"]);
        Assert.Equal(expected, service.LoadAllJson<Row>("X")!.Select(r => r.id));
    }

    [Fact]
    public void A_missing_overlay_is_logged_and_the_merge_goes_on()
    {
        content.With("X.json", "[{\"id\":\"a\",\"n\":1}]").With("X_overlay_b.json", "[{\"id\":\"c\",\"n\":3}]");
        // "X_overlay_gone" comes first and has no file, so the test shows that "X_overlay_b" is
        // still reached after the failure.
        var service = new OverlayService(["X_overlay_gone", "X_overlay_b"]);
        Assert.Equal(["a", "c"], service.LoadAllJson<Row>("X")!.Select(r => r.id));
        Assert.True(log.Contains("[SideloaderAssetLoader] Could not load overlay data \"X_overlay_gone\"", LogLevel.Error));
    }

    /// <summary>
    /// Any text may follow "X_overlay", even without a separator, so "X_overlayed" counts. The
    /// comparison is case-sensitive, which rules out "x_overlay".
    /// </summary>
    [Theory]
    [InlineData("X", "X_overlay", true)]
    [InlineData("X", "X_overlayed", true)]
    [InlineData("X", "X_overlay_a", true)]
    [InlineData("X", "Xoverlay", false)]
    [InlineData("X", "Y_overlay", false)]
    [InlineData("X", "x_overlay", false)]
    public void Overlay_ids_are_a_prefix_test(string baseID, string candidate, bool expected) =>
        Assert.Equal(expected, local.IsOverlayID(baseID, candidate));

    [Theory]
    [InlineData("../outside")]
    [InlineData("StaticData/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("")]
    public void Ids_that_leave_the_content_folder_are_refused_and_logged(string id)
    {
        // Puts a real file just outside the content folder, so that following "../outside" would
        // find something. The null answers then come from the refusal and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(content.Root)!, "outside.json"), "{}");
        Assert.Null(local.LoadAsset<TextAsset>(id));
        Assert.Null(local.LoadJson<Row>(id));
        Assert.True(log.Contains($"[LocalAssetLoader] Refusing asset id \"{id}\"", LogLevel.Error));
    }

    [Fact]
    public void Built_in_text_and_bytes_load_by_path_without_extension()
    {
        content.With("StaticData/Languages/en-US.txt", "a=b");
        // One file serves three requested types: a text asset, a plain string and the raw bytes.
        Assert.Equal("a=b", local.LoadAsset<TextAsset>("StaticData/Languages/en-US")!.text);
        Assert.Equal("a=b", local.LoadAsset<string>("StaticData/Languages/en-US"));
        Assert.Equal("a=b"u8.ToArray(), local.LoadAsset<byte[]>("StaticData/Languages/en-US"));
    }

    /// <summary>
    /// The decision rests on the path alone, as none of these files is written. The ".meta" ending
    /// and a file name starting with a dot rule a file out.
    /// </summary>
    [Theory]
    [InlineData("StaticData/a.meta", false)]
    [InlineData("StaticData/.hidden", false)]
    [InlineData("StaticData/Rows.json", true)]
    public void Loadable_files_exclude_meta_and_hidden_files(string path, bool expected) =>
        Assert.Equal(expected, local.IsFileLoadableAsset(path));
}
