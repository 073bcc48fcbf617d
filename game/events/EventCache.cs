using Engine.Device;
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Backend;

/// <summary>
/// Keeps an event airport's reward tables in the temporary cache after the airport's own data is
/// gone: one gzip file of indented JSON per event. An event id that is no plain file name (a path,
/// "..", a separator) never builds a path, so the cache stays inside its folder.
/// </summary>
public static class EventCache
{
    public const string FOLDER_NAME = "EventRewards";

    public static string cacheFolder => ApplicationInfo.TemporaryCachePath + "/" + FOLDER_NAME + "/";

    /// <summary>The file of the event; null for an id that could leave the folder.</summary>
    public static string? GetPathForEvent(string? eventID)
    {
        if (!IsSafeFileName(eventID)) return null;
        return string.Format("{0}/{1}.dat", cacheFolder, eventID);
    }

    private static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128 || name is "." or "..") return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return !name.Contains("..", StringComparison.Ordinal);
    }

    public static void SaveEventRewardData(string? eventID, EventRewardsModel? model)
    {
        var path = GetPathForEvent(eventID);
        if (path is null)
        {
            Log.Error($"[EventCache] Refused to cache event rewards under the id \"{eventID}\"");
            return;
        }
        try
        {
            var bytes = CompressionTools.CompressText(Vantor.JsonSerializer.SerializeObject(model, indented: true));
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.WriteAllBytes(path, bytes);
            Log.Info($"[EventCache] Cached event rewards data for \"{eventID}\"");
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[EventCache] Could not cache the event rewards of \"{eventID}\"");
        }
    }

    /// <summary>The cached tables of the event; none when never cached (silently) or unreadable (logged).</summary>
    public static EventRewardsModel? LoadEventRewardData(string? eventID)
    {
        var path = GetPathForEvent(eventID);
        if (path is null || !File.Exists(path)) return null;
        try
        {
            var model = Vantor.JsonSerializer.DeserializeObject<EventRewardsModel?>(CompressionTools.DecompressText(File.ReadAllBytes(path), 16 << 20));
            Log.Info($"[EventCache] Recovered event rewards data for \"{eventID}\"");
            return model;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            Log.Exception(exception, $"[EventCache] Could not read the cached event rewards of \"{eventID}\"");
            return null;
        }
    }
}
