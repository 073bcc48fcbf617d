/*
 * Runs the localization system on a host with an in-memory asset loader and checks which language
 * it picks, how overlays and number names are applied, and what happens when a file is missing.
 * The constructor swaps in temporary device settings, resets the static texts and localizer
 * options, and Dispose restores the process-wide values. A test first edits texts, overlays, the
 * stored choice or the device language, since Start adds the loader and the system and runs frames
 * until start-up has ended. Results are then read from the static LocalizationSystem.localizer.
 */
using Engine.Device;
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Localization;

public class LocalizationSystemTests : EngineFixture
{
    /// <summary>An asset loader over texts held in memory, with overlays listed per base id.</summary>
    public sealed class MemoryAssetLoader : AssetLoader
    {
        /// <summary>
        /// Static because the loader is created by type inside Add, so a test can fill the tables
        /// before an instance exists. The fixture's constructor clears them, or entries would leak
        /// from one test to the next.
        /// </summary>
        public static readonly Dictionary<string, string> texts = new();
        public static readonly Dictionary<string, string[]> overlays = new();

        public override void InitializeSystem() => systemStatus = SystemStatus.ready;

        /// <summary>
        /// Serves nothing but TextAsset: another requested type gives null even if the id is known,
        /// as does an unknown id.
        /// </summary>
        public override T? LoadAsset<T>(string id) where T : class =>
            typeof(T) == typeof(TextAsset) && texts.TryGetValue(id, out var text) ? new TextAsset(id, text) as T : null;

        /// <summary>
        /// The callback runs before the method returns, so no frame has to pass for a load to
        /// finish.
        /// </summary>
        public override void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class => callback?.Invoke(LoadAsset<T>(id));

        public override T? LoadJson<T>(string id) where T : default =>
            texts.TryGetValue(id, out var text) ? JsonSerializer.DeserializeObject<T>(text) : default;

        public override List<T>? LoadAllJson<T>(string id) => LoadJson<List<T>>(id);

        public override IEnumerable<string> GetOverlayIDs(string baseID) => overlays.TryGetValue(baseID, out var ids) ? ids : [];
    }

    /// <summary>
    /// A fresh GUID per test instance keeps settings files apart, so a stored language cannot reach
    /// another test.
    /// </summary>
    private readonly string settingsFolder = Path.Combine(Path.GetTempPath(), "orvia-localization-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the language below are
    /// captured before they are replaced.
    /// </summary>
    private readonly DeviceSettings previousSettings = DeviceSettings.Shared;
    private readonly SystemLanguage previousLanguage = ApplicationInfo.SystemLanguage;

    public LocalizationSystemTests()
    {
        DeviceSettings.Shared = new DeviceSettings(Path.Combine(settingsFolder, "settings.json"));
        MemoryAssetLoader.texts.Clear();
        MemoryAssetLoader.overlays.Clear();
        MemoryAssetLoader.texts["StaticData/Languages/en-US"] = "hello=Hello\nbye=Bye";
        MemoryAssetLoader.texts["StaticData/Languages/de-DE"] = "hello=Hallo";
        ApplicationInfo.SystemLanguage = SystemLanguage.English;
        // The localizer is static and outlives a test; without these two resets a number table or
        // test mode set earlier would still apply.
        LocalizationSystem.localizer.numberNameEntries = [];
        LocalizationSystem.localizer.testMode = TestMode.normal;
    }

    public override void Dispose()
    {
        // The base teardown comes first, while the test's own settings are still in place; the
        // folder goes last, once nothing points the shared settings at it.
        base.Dispose();
        DeviceSettings.Shared = previousSettings;
        ApplicationInfo.SystemLanguage = previousLanguage;
        if (Directory.Exists(settingsFolder)) Directory.Delete(settingsFolder, recursive: true);
    }

    private LocalizationSystem Start(Action<LocalizationSystem>? configure = null)
    {
        AddLoader();
        Add<MemoryAssetLoader>();
        var system = Add("Localization", configure);
        // Failed ends the wait too, so a test of a failing start-up gets the system back and can
        // check its status.
        Assert.True(Host.RunUntil(() => system.systemStatus is SystemStatus.ready or SystemStatus.failed));
        return system;
    }

    /// <summary>
    /// Null leaves nothing stored, while an empty string is stored but counts as no choice.
    /// Japanese and French have no file in the table, so they end at en-US. The language that was
    /// picked is also written back as the stored choice.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.English, "en-US")]
    [InlineData(null, SystemLanguage.German, "de-DE")]
    [InlineData(null, SystemLanguage.Japanese, "en-US")]
    [InlineData(null, SystemLanguage.French, "en-US")]
    [InlineData("de-DE", SystemLanguage.English, "de-DE")]
    [InlineData("", SystemLanguage.German, "de-DE")]
    public void Start_up_takes_the_stored_choice_then_the_device_language_then_the_fallback(string? stored, SystemLanguage device, string expected)
    {
        if (stored is not null) LocalizationSystem.userSelectedLanguage = stored;
        ApplicationInfo.SystemLanguage = device;

        var system = Start();

        Assert.Equal(SystemStatus.ready, system.systemStatus);
        Assert.Equal(expected, LocalizationSystem.localizer.currentLocale);
        Assert.Equal(expected, LocalizationSystem.userSelectedLanguage);
    }

    [Theory]
    [InlineData(SystemLanguage.German, "de-DE")]
    [InlineData(SystemLanguage.Japanese, "en-US")]
    public void A_stored_language_whose_file_is_gone_is_forgotten_and_start_up_goes_on(SystemLanguage device, string expected)
    {
        // No fr-FR text exists, so start-up logs the error, falls through to the device language
        // and overwrites the stored choice with what it could load.
        LocalizationSystem.userSelectedLanguage = "fr-FR";
        ApplicationInfo.SystemLanguage = device;

        var system = Start();

        Assert.Equal(SystemStatus.ready, system.systemStatus);
        Assert.Equal(expected, LocalizationSystem.localizer.currentLocale);
        Assert.Equal(expected, LocalizationSystem.userSelectedLanguage);
        Assert.True(Log.Contains("[LocalizationSystem] Unable to find localization file at path `StaticData/Languages/fr-FR`", LogLevel.Error));
    }

    [Fact]
    public void Without_any_language_file_the_system_fails_with_its_error()
    {
        // Even the fallback en-US is gone now, which leaves no candidate to load.
        MemoryAssetLoader.texts.Clear();
        var system = Start();
        Assert.Equal(SystemStatus.failed, system.systemStatus);
        Assert.True(Log.Contains("[LocalizationSystem] Could not load a language", LogLevel.Error));
    }

    [Fact]
    public void Overlays_override_the_base_file_line_by_line_and_an_unreadable_one_is_skipped()
    {
        MemoryAssetLoader.texts["StaticData/Languages/en-US_overlay_event"] = "bye=See you\nnew=New";
        // The missing overlay is listed first, so seeing the second one applied proves that the
        // failure does not end the loop. Keys the overlay lacks, such as hello, keep their base
        // text.
        MemoryAssetLoader.overlays["StaticData/Languages/en-US"] = ["StaticData/Languages/en-US_overlay_missing", "StaticData/Languages/en-US_overlay_event"];

        Start();

        var localizer = LocalizationSystem.localizer;
        Assert.Equal("Hello", localizer["hello"]);
        Assert.Equal("See you", localizer["bye"]);
        Assert.Equal("New", localizer["new"]);
        Assert.True(Log.Contains("[LocalizationSystem] Unable to load asset \"StaticData/Languages/en-US_overlay_missing\"", LogLevel.Error));
    }

    [Fact]
    public void Switching_to_a_missing_language_fails_and_keeps_the_current_one()
    {
        var system = Start();
        // An unknown locale, an empty one and null are all refused with false instead of an
        // exception, and the table, locale and stored choice stay as they were.
        Assert.False(system.LoadLanguage("it-IT"));
        Assert.False(system.LoadLanguage(""));
        Assert.False(system.LoadLanguage(null));
        Assert.Equal("en-US", LocalizationSystem.localizer.currentLocale);
        Assert.Equal("Hello", LocalizationSystem.localizer["hello"]);
        Assert.Equal("en-US", LocalizationSystem.userSelectedLanguage);
    }

    [Fact]
    public void A_successful_switch_is_remembered_for_the_next_start()
    {
        var system = Start();
        Assert.True(system.LoadLanguage("de-DE"));
        Assert.Equal("Hallo", LocalizationSystem.localizer["hello"]);
        // A new DeviceSettings over the same path reads the file itself, which shows that the
        // switch was written to disk and not just held in memory.
        Assert.Equal("de-DE", new DeviceSettings(DeviceSettings.Shared.FilePath).GetString(LocalizationSystem.USER_SELECTED_LOCALE_KEY));
    }

    [Fact]
    public void Downloaded_content_reloads_the_current_language()
    {
        Start();
        MemoryAssetLoader.texts["StaticData/Languages/en-US"] = "hello=Hi there";
        // The new text is checked straight after the dispatch with no frame in between, so the
        // reload has to happen within the message handler.
        Messenger.Dispatch(CommonMessages.MESSAGE_ASSETS_DOWNLOADED_OR_UPDATED);
        Assert.Equal("Hi there", LocalizationSystem.localizer["hello"]);
    }

    [Fact]
    public void The_number_name_table_is_read_when_a_path_is_set()
    {
        MemoryAssetLoader.texts["StaticData/NumberNames"] = "[{\"log10\":3,\"name\":\"K\"}]";
        // The path is set through configure so that it is in place when start-up reads it. With
        // log10 3 named K, 2000 / 1000 gives 2.0 and K.
        Start(system => system.numberNamePath = "StaticData/NumberNames");
        LocalizationSystem.localizer.ShortenNumber(2000, out var shortened, out var name);
        Assert.Equal((2.0, "K"), (shortened, name));
    }

    [Fact]
    public void A_missing_number_name_table_is_a_warning_and_start_up_goes_on()
    {
        // Number names are optional: a path that leads nowhere logs a warning and leaves the
        // status at ready, unlike a missing language.
        var system = Start(s => s.numberNamePath = "StaticData/Nowhere");
        Assert.Equal(SystemStatus.ready, system.systemStatus);
        Assert.True(Log.Contains("[LocalizationSystem] Could not load number short name data at path StaticData/Nowhere. Consider setting the path to empty if not using this feature", LogLevel.Warning));
    }

    [Fact]
    public void A_device_language_outside_the_table_has_no_locale()
    {
        ApplicationInfo.SystemLanguage = SystemLanguage.Korean;
        // The system is added without a loader and without waiting, as the device locale is looked
        // up without any loaded file.
        var system = Add<LocalizationSystem>();
        Assert.Null(system.GetDeviceLocale());
    }
}
