using Engine.Device;
using Engine.Diagnostics;
using Vantor;
using Vantor.Analytics;

namespace Platform.Services;

/// <summary>
/// What the desktop's stand-ins for the outside analytics services receive: each call appended as one JSON line
/// ("time", "consumer", "name", "properties") to "Analytics/events.jsonl" in the data folder, and the newest calls
/// kept in memory for the developer menu and the tests. Safe from any thread: the attribution service answers
/// on its own.
/// </summary>
public sealed class AnalyticsEventFile : IAnalyticsCallLog
{
    public const string FolderName = "Analytics";
    public const string FileName = "events.jsonl";

    /// <summary>How many calls are kept in memory, newest last.</summary>
    public const int KeptCalls = 500;

    private readonly object gate = new();
    private readonly LinkedList<AnalyticsCall> kept = new();
    private readonly Func<string> folder;
    private readonly Func<DateTime> clock;
    private bool writeFailed;
    private long appended;

    /// <param name="folder">The data folder, read at each call, so a run that moves it writes to the new one.</param>
    public AnalyticsEventFile(Func<string>? folder = null, Func<DateTime>? clock = null)
    {
        this.folder = folder ?? (() => ApplicationInfo.PersistentDataPath);
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>The process's file, shared by every stand-in.</summary>
    public static AnalyticsEventFile Shared { get; } = new();

    public string FilePath => Path.Combine(folder(), FolderName, FileName);

    /// <summary>The newest calls, oldest first.</summary>
    public IReadOnlyList<AnalyticsCall> Calls
    {
        get
        {
            lock (gate) return [.. kept];
        }
    }

    public long callCount => Interlocked.Read(ref appended);

    public void Append(string consumer, string name, IReadOnlyDictionary<string, object?> properties)
    {
        var call = new AnalyticsCall(clock(), consumer, name, properties);
        string line;
        try
        {
            line = JsonSerializer.SerializeObject(new Dictionary<string, object?>
            {
                ["time"] = call.time.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                ["consumer"] = consumer,
                ["name"] = name,
                ["properties"] = properties,
            });
        }
        catch (Exception exception)
        {
            Log.Error($"[AnalyticsEventFile] {consumer} \"{name}\" could not be written as JSON: {exception.Message}");
            return;
        }
        lock (gate)
        {
            kept.AddLast(call);
            if (kept.Count > KeptCalls) kept.RemoveFirst();
            Interlocked.Increment(ref appended);
            try
            {
                var path = FilePath;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line + "\n");
                writeFailed = false;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // Logged once until a write goes through again: a full disk would otherwise log every event.
                if (!writeFailed) Log.Error($"[AnalyticsEventFile] Could not append to {FilePath}: {exception.Message}");
                writeFailed = true;
            }
        }
    }
}
