using System.Globalization;
using System.Text;
using Engine.Device;
using Engine.Diagnostics;

namespace Vantor.Audio;

/// <summary>One change of the mixer: a start or stop of an event, a parameter, a bus, a VCA or the global mute.</summary>
public sealed record MixerChange(double time, string action, string? eventPath, string? guid, string? emitter, string? bus, float? volume, string? name, float? value);

/// <summary>
/// What the audio system did, for tests, the developer menu's "Audio" panel and outside checks: every change
/// appended as one JSON line to "Audio/mixer.jsonl" in the data folder, and the newest kept in memory. Lines
/// are gathered during a frame and written at its end, so a burst of sounds costs one append.
/// </summary>
public sealed class MixerRecord
{
    public const string FolderName = "Audio";
    public const string FileName = "mixer.jsonl";
    public const int KeptChanges = 300;

    private readonly LinkedList<MixerChange> kept = new();
    private readonly StringBuilder pending = new();
    private readonly Func<string> folder;
    private bool writeFailed;

    public MixerRecord(Func<string>? folder = null) => this.folder = folder ?? (() => ApplicationInfo.PersistentDataPath);

    public string FilePath => Path.Combine(folder(), FolderName, FileName);

    /// <summary>Changes recorded since the start, for panels that redraw only when it grows.</summary>
    public long changeCount { get; private set; }

    public IReadOnlyCollection<MixerChange> Changes => kept;

    public void Add(MixerChange change)
    {
        kept.AddLast(change);
        if (kept.Count > KeptChanges) kept.RemoveFirst();
        changeCount++;
        pending.Append("{\"time\":").Append(change.time.ToString("0.000", CultureInfo.InvariantCulture))
            .Append(",\"action\":\"").Append(change.action).Append('"');
        Member("event", change.eventPath);
        Member("guid", change.guid);
        Member("emitter", change.emitter);
        Member("bus", change.bus);
        Number("volume", change.volume);
        Member("name", change.name);
        Number("value", change.value);
        pending.Append("}\n");
    }

    /// <summary>Appends what was gathered; a failing disk is logged once until a write goes through again.</summary>
    public void Flush()
    {
        if (pending.Length == 0) return;
        var text = pending.ToString();
        pending.Clear();
        try
        {
            var path = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, text);
            writeFailed = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            if (!writeFailed) Log.Error($"[MixerRecord] Could not append to {FilePath}: {exception.Message}");
            writeFailed = true;
        }
    }

    private void Member(string name, string? value)
    {
        if (value is null) return;
        pending.Append(",\"").Append(name).Append("\":\"");
        foreach (var c in value)
        {
            if (c is '"' or '\\') pending.Append('\\').Append(c);
            else if (c < ' ') pending.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else pending.Append(c);
        }
        pending.Append('"');
    }

    private void Number(string name, float? value)
    {
        if (value is not { } v || !float.IsFinite(v)) return;
        pending.Append(",\"").Append(name).Append("\":").Append(v.ToString("0.###", CultureInfo.InvariantCulture));
    }
}
