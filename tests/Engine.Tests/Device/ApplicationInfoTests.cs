/*
 * Checks application-wide facts and state: version text, data and cache folders, system language,
 * focus, pause and the quit request. ApplicationInfoTests covers values that are read or derived,
 * and puts back the data folder it moves. ApplicationStateTests covers the events and flags, with
 * a reset around each test. Both classes join the same test collection, so xUnit doesn't run them
 * in parallel with each other over the static state.
 */
using TestSupport;
using Engine.Device;

namespace Engine.Tests.Device;

[Collection(ProcessStateCollection.Name)]
public class ApplicationInfoTests
{
    [Fact]
    public void The_version_drops_build_metadata()
    {
        // This test assembly's informational version is "1.0.0" plus the SDK's "+<commit>" when known.
        Assert.Equal("1.0.0", ApplicationInfo.ReadVersion(typeof(ApplicationInfoTests).Assembly));
        // With no assembly to read, the version falls back to "0.0.0" rather than failing.
        Assert.Equal("0.0.0", ApplicationInfo.ReadVersion(null));
    }

    /// <summary>
    /// The path is read after each of two moves, which would expose a cache path worked out once
    /// and then kept.
    /// </summary>
    [Fact]
    public void The_cache_folder_follows_the_data_folder_when_it_moves()
    {
        var previous = ApplicationInfo.PersistentDataPath;
        using var first = new TempFolder();
        using var second = new TempFolder();
        try
        {
            ApplicationInfo.PersistentDataPath = first.Path;
            Assert.Equal(System.IO.Path.Combine(first.Path, "Cache"), ApplicationInfo.TemporaryCachePath);
            ApplicationInfo.PersistentDataPath = second.Path;
            Assert.Equal(System.IO.Path.Combine(second.Path, "Cache"), ApplicationInfo.TemporaryCachePath);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests don't inherit a folder that is
            // about to be deleted.
            ApplicationInfo.PersistentDataPath = previous;
        }
    }

    /// <summary>
    /// The region part doesn't matter: pt-BR gives Portuguese, and ar works without one. The empty
    /// name is .NET's invariant culture, which has no language and so gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("ar", SystemLanguage.Arabic)]
    [InlineData("tr", SystemLanguage.Turkish)]
    [InlineData("", SystemLanguage.Unknown)]
    public void The_system_language_comes_from_the_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCulture(new System.Globalization.CultureInfo(culture)));
}

// Application state is process-wide; these cases reset it before and after.
[Collection(ProcessStateCollection.Name)]
public sealed class ApplicationStateTests : IDisposable
{
    public ApplicationStateTests() => ApplicationInfo.Reset();

    public void Dispose() => ApplicationInfo.Reset();

    [Fact]
    public void Focus_and_pause_events_fire_only_on_changes()
    {
        var focus = new List<bool>();
        var pause = new List<bool>();
        ApplicationInfo.FocusChanged += focus.Add;
        ApplicationInfo.PauseChanged += pause.Add;

        // Hosts report the window state every frame; listeners hear each change once.
        foreach (var hasFocus in new[] { true, false, false, true, true }) ApplicationInfo.RaiseFocusChanged(hasFocus);
        foreach (var paused in new[] { false, true, true, false }) ApplicationInfo.RaisePauseChanged(paused);

        // Focus starts as true, so the first true is no change and only the later false and true
        // are heard. Pause starts as false, so its first false is dropped in the same way.
        Assert.Equal([false, true], focus);
        Assert.Equal([true, false], pause);
        Assert.True(ApplicationInfo.HasFocus);
        Assert.False(ApplicationInfo.IsPaused);
    }

    /// <summary>
    /// Quit only sets a flag for the host to act on; the process goes on running, which is why a
    /// test can call it.
    /// </summary>
    [Fact]
    public void Quit_raises_the_request_hosts_read()
    {
        Assert.False(ApplicationInfo.QuitRequested);
        ApplicationInfo.Quit();
        Assert.True(ApplicationInfo.QuitRequested);
    }
}
