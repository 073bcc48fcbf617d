using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Device;

/// <summary>
/// The device's persistent key–value store for small preferences (chosen language, volumes, flags).
/// Values are typed: reading a key as another type than it was written gives the fallback.
/// Changes stay in memory until <see cref="Save"/>, which replaces the file atomically.
/// </summary>
public sealed class DeviceSettings
{
    public const string DefaultFileName = "settings.json";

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

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the top level is not an object");
            foreach (var property in document.RootElement.EnumerateObject())
                values[property.Name] = Read(property.Value);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            // The damaged file stays as it is until the next Save, so it can still be inspected.
            values.Clear();
            Log.Error($"[DeviceSettings] Ignoring damaged settings file {FilePath}: {exception.Message}");
        }
    }

    // Each value is stored as {"int": 3}, {"float": 0.5} or {"string": "en-US"} so its type survives.
    private void Write(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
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
