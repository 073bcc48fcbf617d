/*
 * Pins down which asset ids are accepted as relative paths, and in what form they come out, by
 * running fixed samples through the id checks with no engine started.
 */
using Vantor.Sideloading;

namespace Vantor.Tests.Sideloading;

public class SideloaderAssetIDTests
{
    /// <summary>
    /// Just the part up to the bar is dropped; case, spaces and underscores stay as they were.
    /// </summary>
    [Theory]
    [InlineData("StaticData/Airports/lte_winter", "StaticData/Airports/lte_winter")]
    [InlineData("android|StaticData/X", "StaticData/X")]
    [InlineData("airports/lte_winter_preview", "airports/lte_winter_preview")]
    [InlineData("Offers/event/offer 1.xml", "Offers/event/offer 1.xml")]
    public void SafeIdsAreKeptWithoutTheirPlatformPrefix(string id, string expected)
    {
        Assert.True(SideloaderAssetID.TryNormalize(id, out var normalized));
        Assert.Equal(expected, normalized);
    }

    /// <summary>
    /// A platform prefix does not shield what follows it: the rest is judged like a bare id.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("android|../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("android|/etc/passwd")]
    [InlineData("C:/Windows/x")]
    [InlineData("a\\b")]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("a/./b")]
    [InlineData("a/.. /b")]
    [InlineData("a/b.")]
    [InlineData("a\u0000b")]
    [InlineData("a%2e%2e/b")]
    [InlineData("ünïcode")]
    [InlineData("a|b|c")]
    public void HostileIdsAreRefused(string id)
    {
        Assert.False(SideloaderAssetID.TryNormalize(id, out _));
        // The path lookup answers null for the same ids, so no caller gets a path for them.
        Assert.Null(SideloaderCache.GetPathToCachedAsset(id));
    }

    [Fact]
    public void AnOverlongIdIsRefused() => Assert.False(SideloaderAssetID.IsSafe(new string('a', SideloaderAssetID.MaxLength + 1)));
}
