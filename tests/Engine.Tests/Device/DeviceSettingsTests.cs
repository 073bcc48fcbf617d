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
        settings.SetFloat("infinite", float.PositiveInfinity);
        settings.SetString("localizationSystem:UserSelectedLocale", "de-DE \"quoted\" ü");
        Assert.True(settings.Save());

        var reloaded = new DeviceSettings(path);
        Assert.Equal(-7, reloaded.GetInt("volume"));
        Assert.Equal(0.1f, reloaded.GetFloat("scale"));
        Assert.Equal(float.PositiveInfinity, reloaded.GetFloat("infinite"));
        Assert.Equal("de-DE \"quoted\" ü", reloaded.GetString("localizationSystem:UserSelectedLocale"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_give_the_fallback()
    {
        using var folder = new TempFolder();
        var settings = new DeviceSettings(folder.File("settings.json"));
        settings.SetString("name", "x");

        Assert.Equal(5, settings.GetInt("absent", 5));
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
        Assert.False(new DeviceSettings(path).HasKey("a"));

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
        settings.SetInt("a", 2);
        Assert.True(settings.Save());

        Assert.Equal(["settings.json"], Directory.GetFiles(folder.File("nested")).Select(Path.GetFileName));
        Assert.Equal(2, new DeviceSettings(path).GetInt("a"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"int\": \"five\"}}")]
    [InlineData("{\"a\": {\"colour\": 1}}")]
    public void A_damaged_file_is_logged_starts_empty_and_is_kept_until_the_next_save(string content)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("settings.json");
        File.WriteAllText(path, content);

        var settings = new DeviceSettings(path);

        Assert.True(log.Contains($"[DeviceSettings] Ignoring damaged settings file {path}"));
        Assert.False(settings.HasKey("a"));
        settings.SetInt("b", 1);
        Assert.Equal(content, File.ReadAllText(path));
        Assert.True(settings.Save());
        Assert.Equal(1, new DeviceSettings(path).GetInt("b"));
    }

    [Fact]
    public void A_failed_save_is_logged_and_reported()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // The store's path is an existing folder, so the final move cannot succeed.
        var path = folder.File("taken");
        Directory.CreateDirectory(path);
        var settings = new DeviceSettings(path);
        settings.SetInt("a", 1);

        Assert.False(settings.Save());
        Assert.True(log.Contains("[DeviceSettings] Could not save"));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
