using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Diagnostics;

namespace Engine.Device;

/// <summary>
/// The device's persistent key–value store for small preferences (chosen language, volumes, flags).
/// Values are typed: reading a key as another type than it was written gives the fallback.
/// Changes stay in memory until <see cref="Save"/>, which replaces the file atomically. A damaged
/// file is kept aside before the first save writes over it, with what was still readable recovered.
/// </summary>
public sealed class DeviceSettings
{
    public const string DefaultFileName = "settings.json";

    /// <summary>The tag in the name under which a damaged file is kept: "settings.damaged-{UTC time}.json".</summary>
    public const string DamagedFileTag = "damaged";

    private static DeviceSettings? shared;

    private readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);

    public DeviceSettings(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The process's store, in the persistent data folder unless replaced.</summary>
    public static DeviceSettings Shared
    {
        get => shared ??= new DeviceSettings(Path.Combine(ApplicationInfo.PersistentDataPath, DefaultFileName));
        set => shared = value;
    }

    public string FilePath { get; }

    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Where the damaged file this store started from was kept; null when it read whole (or is not kept yet).</summary>
    public string? DamagedCopyPath { get; private set; }

    // A damaged file that could not be copied aside yet: the first save tries again and never writes over it before.
    private bool mustKeepDamagedFile;

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var value) && value.Kind == SettingKind.Int ? value.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var value) && value.Kind == SettingKind.Float ? value.Float : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var value) && value.Kind == SettingKind.String ? value.String! : fallback;

    public void SetInt(string key, int value) => Set(key, new SettingValue(SettingKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new SettingValue(SettingKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new SettingValue(SettingKind.String, 0, 0f, value));
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) HasUnsavedChanges = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        HasUnsavedChanges = true;
    }

    /// <summary>
    /// Writes every value to a temporary file beside the store and then moves it over the old one,
    /// so a crash mid-write leaves either the old or the new file, never half of one.
    /// </summary>
    public bool Save()
    {
        if (mustKeepDamagedFile && !KeepDamagedFile())
        {
            Log.Error($"[DeviceSettings] Not saving {FilePath}: the damaged file it replaces could not be kept aside");
            return false;
        }
        try
        {
            AtomicFile.Write(FilePath, Write);
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DeviceSettings] Could not save {FilePath}: {exception.Message}");
            return false;
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        HasUnsavedChanges = true;
    }

    /// <summary>
    /// Reads the file. A damaged one (not JSON, or a value that does not read) is copied aside under a
    /// time-stamped name before anything can write over it, and every entry still whole in it is kept:
    /// the login credential lives here, and losing it would log the device in to a new account. The
    /// recovered values are written back at the next save.
    /// </summary>
    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DeviceSettings] Could not read the settings file {FilePath}: {exception.Message}");
            mustKeepDamagedFile = true;
            return;
        }
        var damage = ReadDocument(bytes);
        if (damage is null) return;
        // The document as a whole does not read: take every entry that is still whole, wherever it lies.
        if (values.Count == 0) Salvage(bytes);
        mustKeepDamagedFile = true;
        var kept = KeepDamagedFile() ? $"it was kept as {DamagedCopyPath}" : "it could not be kept aside, so it is not written over";
        Log.Error($"[DeviceSettings] The settings file {FilePath} is damaged ({damage}); {kept}; {values.Count} values were recovered from it");
        HasUnsavedChanges = true;
    }

    /// <summary>Reads a whole document, skipping values that do not read; what was wrong, or null when nothing was.</summary>
    private string? ReadDocument(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException exception)
        {
            return exception.Message;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            string? damage = null;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (TryRead(property.Value, out var value, out var why)) values[property.Name] = value;
                else damage ??= $"\"{property.Name}\": {why}";
            }
            return damage;
        }
    }

    // One entry as this store writes it: "key": {"int"|"float"|"string": value}.
    private static readonly Regex entryPattern = new(
        """
        "(?:[^"\\\r\n]|\\.)*"\s*:\s*\{\s*"(?:int|float|string)"\s*:\s*(?:"(?:[^"\\\r\n]|\\.)*"|[-+0-9.eE]+)\s*\}
        """.Trim(), RegexOptions.CultureInvariant, TimeSpan.FromSeconds(2));

    /// <summary>Every entry still whole in a file that does not read as a document; a later copy of a key wins.</summary>
    private void Salvage(byte[] bytes)
    {
        try
        {
            foreach (Match match in entryPattern.Matches(Encoding.UTF8.GetString(bytes)))
            {
                try
                {
                    using var entry = JsonDocument.Parse("{" + match.Value + "}");
                    var property = entry.RootElement.EnumerateObject().First();
                    if (TryRead(property.Value, out var value, out _)) values[property.Name] = value;
                }
                catch (JsonException)
                {
                    // Only looked like an entry.
                }
            }
        }
        catch (RegexMatchTimeoutException)
        {
            // What was found by then is kept.
        }
    }

    /// <summary>Copies the damaged file beside itself as "settings.damaged-{UTC time}.json"; false when it could not.</summary>
    private bool KeepDamagedFile()
    {
        if (!File.Exists(FilePath))
        {
            mustKeepDamagedFile = false;
            return true;
        }
        var target = AsideFile.PathFor(FilePath, DamagedFileTag);
        try
        {
            File.Copy(FilePath, target);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DeviceSettings] Could not keep the damaged settings file as {target}: {exception.Message}");
            return false;
        }
        DamagedCopyPath = target;
        mustKeepDamagedFile = false;
        return true;
    }

    // Each value is stored as {"int": 3}, {"float": 0.5} or {"string": "en-US"} so its type survives.
    private void Write(Stream stream)
    {
        // Texts are written as they are but for what JSON itself must escape: a stored text of JSON (a list of
        // hundreds of notifications) is otherwise escaped at every quotation mark, and the file read back the same.
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        writer.WriteStartObject();
        foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case SettingKind.Int:
                    writer.WriteNumber("int", value.Int);
                    break;
                case SettingKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber("float", value.Float);
                    break;
                case SettingKind.Float:
                    writer.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString("string", value.String);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static bool TryRead(JsonElement element, out SettingValue value, out string why)
    {
        try
        {
            value = Read(element);
            why = "";
            return true;
        }
        catch (Exception exception) when (exception is FormatException or InvalidOperationException or OverflowException)
        {
            value = default;
            why = exception.Message;
            return false;
        }
    }

    private static SettingValue Read(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException("a value is not an object");
        if (element.TryGetProperty("int", out var number))
            return new SettingValue(SettingKind.Int, number.GetInt32(), 0f, null);
        if (element.TryGetProperty("float", out number))
        {
            var value = number.ValueKind == JsonValueKind.String
                ? float.Parse(number.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                : number.GetSingle();
            return new SettingValue(SettingKind.Float, 0, value, null);
        }
        if (element.TryGetProperty("string", out var text))
            return new SettingValue(SettingKind.String, 0, 0f, text.GetString() ?? throw new FormatException("a string value is null"));
        throw new FormatException("a value has no known type");
    }

    private enum SettingKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String);
}
