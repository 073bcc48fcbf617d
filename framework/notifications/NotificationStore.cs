/*
 * Turns two dictionaries into JSON text and back: pending notifications by key, and a flat map of
 * intent ids. The writers return a string and the readers take one, so loading and saving that
 * text is left to the caller. ReadPending passes each entry through ReadRecord, which takes its
 * strings from Text; neither catches anything, so one bad field ends the whole read in
 * ReadPending's catch. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;

namespace Vantor.Notifications;

/// <summary>
/// The JSON texts of the pending notifications and the handled launch intents. The texts live in the device
/// settings, which a player can edit by hand: a text that cannot be read is logged and read as empty, never thrown.
/// </summary>
public static class NotificationStore
{
    /// <summary>
    /// The F digits drop trailing zeros and K writes the kind, so half a second past 08:30 in UTC
    /// ends in "08:30:00.5Z". A time of unspecified kind gets no suffix.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.FFFFFFFK";

    /// <summary>
    /// Property names come from nameof here but are literals in ReadRecord, so renaming a
    /// Notification member changes the written key and needs the same change there.
    /// </summary>
    public static string WritePending(IReadOnlyDictionary<string, Notification> pending)
    {
        using var buffer = new MemoryStream();
        // The writer's block must close before the buffer is read: disposing the writer flushes
        // its last bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, n) in pending)
            {
                json.WriteStartObject(key);
                json.WriteString(nameof(n.notificationName), n.notificationName);
                // Three states are kept: true, false and an explicit null, which ReadRecord turns
                // back into null.
                if (n.notificationLaunch is { } launch) json.WriteBoolean(nameof(n.notificationLaunch), launch);
                else json.WriteNull(nameof(n.notificationLaunch));
                json.WriteString(nameof(n.id), n.id);
                json.WriteString(nameof(n.title), n.title);
                json.WriteString(nameof(n.desc), n.desc);
                json.WriteString(nameof(n.category), n.category);
                json.WriteString(nameof(n.dataMsg), n.dataMsg);
                json.WriteString(nameof(n.scheduledTime), n.scheduledTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
                // The constant "c" format writes a day and a half as "1.12:00:00"; ReadRecord
                // accepts only that same format.
                json.WriteString(nameof(n.repeatInterval), n.repeatInterval.ToString("c", CultureInfo.InvariantCulture));
                json.WriteString(nameof(n.smallIcon), n.smallIcon);
                json.WriteString(nameof(n.channel), n.channel);
                json.WriteString(nameof(n.subtitle), n.subtitle);
                json.WriteNumber(nameof(n.badge), n.badge);
                json.WriteBoolean(nameof(n.shouldRepeat), n.shouldRepeat);
                json.WriteBoolean(nameof(n.showForeground), n.showForeground);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static Dictionary<string, Notification> ReadPending(string? text)
    {
        var pending = new Dictionary<string, Notification>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return pending;
        try
        {
            using var document = JsonDocument.Parse(text);
            // A root that is not an object, such as "[]", throws here and is caught below. When a
            // key occurs twice, the later entry replaces the earlier one.
            foreach (var entry in document.RootElement.EnumerateObject())
                pending[entry.Name] = ReadRecord(entry.Value);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            Log.Error($"[NotificationService] The stored pending notifications cannot be read and are dropped: {e.Message}");
            // Entries read before the failure go too, so the result is either the whole store or
            // nothing: a bad third record also drops the first two.
            pending.Clear();
        }
        return pending;
    }

    public static string WriteIntentIDs(IReadOnlyDictionary<string, string> intentIDs) => System.Text.Json.JsonSerializer.Serialize(intentIDs);

    /// <summary>
    /// Works like ReadPending, all or nothing, but each value must be a string or null. A null
    /// becomes an empty string; a number throws and drops the whole map.
    /// </summary>
    public static Dictionary<string, string> ReadIntentIDs(string? text)
    {
        var intents = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return intents;
        try
        {
            using var document = JsonDocument.Parse(text);
            foreach (var entry in document.RootElement.EnumerateObject())
                intents[entry.Name] = entry.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error($"[NotificationService] The stored launch intents cannot be read and are dropped: {e.Message}");
            intents.Clear();
        }
        return intents;
    }

    /// <summary>
    /// A missing property takes its default, while one of the wrong kind throws to ReadPending.
    /// RoundtripKind keeps a "Z" time as UTC instead of converting it to local time.
    /// </summary>
    private static Notification ReadRecord(JsonElement o) => new()
    {
        notificationName = Text(o, "notificationName"),
        notificationLaunch = o.TryGetProperty("notificationLaunch", out var l) && l.ValueKind != JsonValueKind.Null ? l.GetBoolean() : null,
        id = Text(o, "id"),
        title = Text(o, "title"),
        desc = Text(o, "desc"),
        category = Text(o, "category"),
        dataMsg = Text(o, "dataMsg"),
        scheduledTime = o.TryGetProperty("scheduledTime", out var t)
            ? DateTime.Parse(t.GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind) : default,
        repeatInterval = o.TryGetProperty("repeatInterval", out var r) ? TimeSpan.ParseExact(r.GetString()!, "c", CultureInfo.InvariantCulture) : TimeSpan.Zero,
        smallIcon = Text(o, "smallIcon"),
        channel = Text(o, "channel"),
        subtitle = Text(o, "subtitle"),
        badge = o.TryGetProperty("badge", out var b) ? b.GetInt32() : 0,
        shouldRepeat = o.TryGetProperty("shouldRepeat", out var s) && s.GetBoolean(),
        showForeground = o.TryGetProperty("showForeground", out var f) && f.GetBoolean(),
    };

    /// <summary>
    /// A missing property and a JSON null both give null, despite the non-nullable return type; any
    /// other non-string value throws.
    /// </summary>
    private static string Text(JsonElement o, string name) => o.TryGetProperty(name, out var v) ? v.GetString()! : null!;
}
