/*
 * Exercises DeviceSettings as a typed key-value store whose changes stay in memory until Save
 * writes them as JSON. Most tests save through one instance and then build a second one on the
 * same path, because only a fresh instance shows what reached the disk. The damaged-file tests
 * start the other way round: they put bytes on disk first, let the constructor rescue what it can,
 * and then check the copy kept aside, the log, the recovered keys and the next save.
 */
using System.Text;
using TestSupport;
using Engine.Device;

namespace Engine.Tests.Device;

public class DeviceSettingsTests
{
    [Fact]
    public void Values_survive_a_save_and_reload_with_their_types()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var settings = new DeviceSettings(path);
        settings.SetInt("volume", -7);
        settings.SetFloat("scale", 0.1f);
        // JSON has no number literal for infinity, so this value passes only if the store writes
        // it in a form that it can read back itself.
        settings.SetFloat("infinite", float.PositiveInfinity);
        settings.SetString("localizationSystem:UserSelectedLocale", "de-DE \"quoted\" ü");
        Assert.True(settings.Save());

        // The values must come from the file, since this instance shares nothing with the one that
        // was saved but the path.
        var reloaded = new DeviceSettings(path);
        Assert.Equal(-7, reloaded.GetInt("volume"));
        Assert.Equal(0.1f, reloaded.GetFloat("scale"));
        Assert.Equal(float.PositiveInfinity, reloaded.GetFloat("infinite"));
        Assert.Equal("de-DE \"quoted\" ü", reloaded.GetString("localizationSystem:UserSelectedLocale"));
    }

    [Theory]
    // a text stored as it comes: JSON, markup, line breaks, control characters, other scripts, a lone surrogate
    [InlineData("{\n  \"1\": { \"title\": \"Come back\", \"badge\": 0 }\n}")]
    [InlineData("<b>5 & 6</b> 'a' \\ \u2028 \u0001\t")]
    [InlineData("Flughafen München 東京 🛫")]
    [InlineData("broken \ud800 half")]
    public void A_text_comes_back_as_stored_and_its_quotation_marks_are_not_blown_up_in_the_file(string text)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var settings = new DeviceSettings(path);
        settings.SetString("stored", text);
        Assert.True(settings.Save());

        // A lone surrogate has no UTF-8 encoding, so it comes back as the replacement character
        // U+FFFD. The Replace changes nothing in the other three texts, which must return exactly.
        Assert.Equal(text.Replace("\ud800", "\ufffd", StringComparison.Ordinal), new DeviceSettings(path).GetString("stored"));
        // A stored list of hundreds of notifications is written at every pause: a quotation mark costs two bytes, not six.
        var quotes = text.Count(c => c == '"');
        // The six-character JSON escape for a quotation mark must not occur; the shorter backslash
        // form is expected.
        Assert.DoesNotContain("\\u0022", File.ReadAllText(path));
        // Only the first text holds quotation marks, so the size limit binds only there: its 47
        // bytes allow a file of less than 80 + 2 * 47 = 174 bytes. The 80 covers the key, the type
        // name and the braces around the text.
        Assert.True(quotes == 0 || new FileInfo(path).Length < 80 + (2 * Encoding.UTF8.GetByteCount(text)));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_give_the_fallback()
    {
        using var folder = new TempFolder();
        var settings = new DeviceSettings(folder.File("settings.json"));
        settings.SetString("name", "x");

        Assert.Equal(5, settings.GetInt("absent", 5));
        // The key exists but holds a string, so a typed read must check the stored type and give
        // the fallback, neither converting nor throwing.
        Assert.Equal(5, settings.GetInt("name", 5));
        Assert.Equal(1.5f, settings.GetFloat("name", 1.5f));
        Assert.Equal("", settings.GetString("absent"));
    }

    [Fact]
    public void Delete_removes_keys_and_the_removal_is_saved()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var settings = new DeviceSettings(path);
        settings.SetInt("a", 1);
        settings.SetInt("b", 2);
        settings.SetInt("c", 3);
        settings.DeleteKey("a");
        Assert.False(settings.HasKey("a"));
        Assert.True(settings.HasKey("b"));
        settings.Save();
        // The key was also gone from memory before the save; this read shows that Save drops
        // deleted keys from the file and does not merge with what was there.
        Assert.False(new DeviceSettings(path).HasKey("a"));

        // The file still holds b and c here, so the following Save has to write even though no
        // entry is left.
        settings.DeleteAll();
        settings.Save();
        var reloaded = new DeviceSettings(path);
        Assert.False(reloaded.HasKey("b"));
        Assert.False(reloaded.HasKey("c"));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        // This instance is dropped without a Save, so the set must neither write at once nor on
        // disposal.
        new DeviceSettings(path).SetInt("a", 1);
        Assert.False(new DeviceSettings(path).HasKey("a"));
    }

    [Fact]
    public void Save_replaces_the_file_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("nested/settings.json");
        var settings = new DeviceSettings(path);
        settings.SetInt("a", 1);
        Assert.True(settings.Save());
        // The first save creates the file and this one replaces an existing file, which are
        // different cases for the final move.
        settings.SetInt("a", 2);
        Assert.True(settings.Save());

        Assert.Equal(["settings.json"], Directory.GetFiles(folder.File("nested")).Select(Path.GetFileName));
        Assert.Equal(2, new DeviceSettings(path).GetInt("a"));
    }

    // A file as this store writes it: the login credential among other entries, keys in order.
    private const string Whole = """
        {
          "Identity:cloudUserID": {
            "string": "587A1D46B5170A89"
          },
          "accountHistory": {
            "string": "[{\"id\":\"587A\"}]"
          },
          "fallbackDeviceID": {
            "string": "0f8e6a1c-7d2b-4e5f-9a3c-1b2d3e4f5a6b"
          },
          "volume": {
            "float": 0.5
          }
        }
        """;

    /// <summary>
    /// Must stay equal to the fallbackDeviceID string inside Whole; the damaged-file test compares
    /// the recovered value with it.
    /// </summary>
    private const string Credential = "0f8e6a1c-7d2b-4e5f-9a3c-1b2d3e4f5a6b";

    /// <summary>
    /// Each row holds a label, the bytes on disk and the keys that must survive. The expected keys
    /// follow the order of the list the test filters, because the sequences are compared in order.
    /// In the first row the cut falls 12 characters after the start of "volume", just past its
    /// opening brace, so only that entry is lost; a cut at 20 characters ends inside the first
    /// key's name, so nothing is whole. The row with invalid UTF-8 drops the final brace to append
    /// one more entry, whose own fate is not checked.
    /// </summary>
    public static TheoryData<string, byte[], string[]> DamagedFiles => new()
    {
        { "cut off after the credential", Encoding.UTF8.GetBytes(Whole[..(Whole.IndexOf("\"volume\"", StringComparison.Ordinal) + 12)]), ["Identity:cloudUserID", "accountHistory", "fallbackDeviceID"] },
        { "cut off inside the first entry", Encoding.UTF8.GetBytes(Whole[..20]), [] },
        { "zeros before it, as after a power loss", [.. new byte[64], .. Encoding.UTF8.GetBytes(Whole)], ["Identity:cloudUserID", "accountHistory", "fallbackDeviceID", "volume"] },
        { "garbage after it", Encoding.UTF8.GetBytes(Whole + "}{\"x\": "), ["Identity:cloudUserID", "accountHistory", "fallbackDeviceID", "volume"] },
        { "a value of the wrong type", Encoding.UTF8.GetBytes(Whole.Replace("\"float\": 0.5", "\"int\": \"five\"")), ["Identity:cloudUserID", "accountHistory", "fallbackDeviceID"] },
        { "a value without a type", Encoding.UTF8.GetBytes(Whole.Replace("\"float\": 0.5", "\"colour\": 1")), ["Identity:cloudUserID", "accountHistory", "fallbackDeviceID"] },
        { "an array at the top", Encoding.UTF8.GetBytes("[" + Whole + "]"), ["Identity:cloudUserID", "accountHistory", "fallbackDeviceID", "volume"] },
        { "bytes that are not UTF-8 in another entry", [.. Encoding.UTF8.GetBytes(Whole[..^2]), .. ",\"name\": {\"string\": \""u8, 0xC3, 0x28, 0xFF, .. "\"}}"u8], ["Identity:cloudUserID", "accountHistory", "fallbackDeviceID", "volume"] },
        { "nothing readable", [1, 2, 3, 0xFF, 0xFE], [] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_before_any_save_and_what_is_whole_in_it_is_recovered(string label, byte[] content, string[] recovered)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("settings.json");
        File.WriteAllBytes(path, content);

        // Loading alone must make the copy: the checks below run before any Save, which would
        // overwrite the damaged bytes.
        var settings = new DeviceSettings(path);

        var aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.damaged-*.json"));
        Assert.Matches(@"settings\.damaged-\d{8}T\d{6}Z\.json$", aside);
        Assert.Equal(aside, settings.DamagedCopyPath);
        // Compared as bytes, since some rows are not valid UTF-8 and would change if read as text.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.True(log.Contains($"[DeviceSettings] The settings file {path} is damaged", LogLevel.Error), label);
        // Filtering a fixed list checks both sides at once: a missing key and a key that should
        // have been lost each make the sequences differ.
        Assert.Equal(recovered, new[] { "Identity:cloudUserID", "accountHistory", "fallbackDeviceID", "volume" }.Where(settings.HasKey));
        // A key alone could hide a shortened value, so the text is compared too wherever the row
        // expects the key.
        if (recovered.Contains("fallbackDeviceID")) Assert.Equal(Credential, settings.GetString("fallbackDeviceID"));
        if (recovered.Contains("accountHistory")) Assert.Equal("[{\"id\":\"587A\"}]", settings.GetString("accountHistory"));

        // The recovered values are written back whole; the copy aside stays as it was.
        Assert.True(settings.HasUnsavedChanges);
        // Nothing was set since loading, yet the store counts as changed, even in rows that
        // recover nothing, because the file on disk is still the damaged one.
        Assert.True(settings.Save());
        var reread = new DeviceSettings(path);
        // Null means that this load found an intact file and put no further copy aside.
        Assert.Null(reread.DamagedCopyPath);
        Assert.Equal(recovered, new[] { "Identity:cloudUserID", "accountHistory", "fallbackDeviceID", "volume" }.Where(reread.HasKey));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_failed_save_is_logged_and_reported()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // The store's path is an existing folder, so the final move cannot succeed.
        var path = folder.File("taken");
        Directory.CreateDirectory(path);
        // Loading from a path that is a folder must not throw; the store still takes values in
        // memory.
        var settings = new DeviceSettings(path);
        settings.SetInt("a", 1);

        // The failure is reported by the return value and a log line, not by an exception, so
        // callers have to look at the result.
        Assert.False(settings.Save());
        Assert.True(log.Contains("[DeviceSettings] Could not save"));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
