using System.Globalization;
using System.Text;
using Engine.Device;
using Engine.Diagnostics;

namespace Vantor.Audio;

/// <summary>One change of the mixer: a start or stop of an event, a parameter, a bus, a VCA or the global mute.</summary>
public readonly record struct MixerChange(double time, string action, string? eventPath, string? guid, string? emitter, string? bus, float? volume, string? name, float? value);

/// <summary>
/// What the audio system did, for tests, the developer menu's "Audio" panel and outside checks: every change
/// appended as one JSON line to "Audio/mixer.jsonl" in the data folder, and the newest kept in memory. Lines
/// are gathered during a frame and written at its end through one open file, without allocating, since sounds
/// play in steady frames.
/// </summary>
public sealed class MixerRecord : IDisposable
{
    public const string FolderName = "Audio";
    public const string FileName = "mixer.jsonl";
    public const int KeptChanges = 300;

    private readonly MixerChange[] kept = new MixerChange[KeptChanges];
    private readonly StringBuilder pending = new(16 * 1024);
    private readonly Encoder encoder = new UTF8Encoding(false).GetEncoder();
    private readonly Func<string> folder;
    private byte[] bytes = new byte[16 * 1024];
    private Microsoft.Win32.SafeHandles.SafeFileHandle? file;
    private long fileLength;
    private bool writeFailed;

    public MixerRecord(Func<string>? folder = null) => this.folder = folder ?? (() => ApplicationInfo.PersistentDataPath);

    public string FilePath => Path.Combine(folder(), FolderName, FileName);

    /// <summary>Changes recorded since the start, for panels that redraw only when it grows.</summary>
    public long changeCount { get; private set; }

    /// <summary>The newest changes, oldest first (a copy: for panels and tests, not per frame).</summary>
    public List<MixerChange> Changes()
    {
        var count = (int)Math.Min(changeCount, KeptChanges);
        var list = new List<MixerChange>(count);
        for (var i = 0; i < count; i++) list.Add(kept[(int)((changeCount - count + i) % KeptChanges)]);
        return list;
    }

    public void Add(in MixerChange change)
    {
        kept[(int)(changeCount % KeptChanges)] = change;
        changeCount++;
        pending.Append("{\"time\":");
        Fixed(change.time);
        pending.Append(",\"action\":\"").Append(change.action).Append('"');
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
        try
        {
            var handle = Open();
            foreach (var chunk in pending.GetChunks())
            {
                var needed = encoder.GetByteCount(chunk.Span, flush: false);
                if (needed > bytes.Length) bytes = new byte[Math.Max(needed, bytes.Length * 2)];
                var written = encoder.GetBytes(chunk.Span, bytes, flush: false);
                // Positioned writes on the open handle: nothing is allocated per frame.
                RandomAccess.Write(handle, bytes.AsSpan(0, written), fileLength);
                fileLength += written;
            }
            writeFailed = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            if (!writeFailed) Log.Error($"[MixerRecord] Could not append to {FilePath}: {exception.Message}");
            writeFailed = true;
            file?.Dispose();
            file = null;
        }
        pending.Clear();
    }

    /// <summary>The open record; reopened when the data folder moved (a test's, a new profile's).</summary>
    private Microsoft.Win32.SafeHandles.SafeFileHandle Open()
    {
        // Opened once for the record's life (one audio system's): asking the folder again would allocate each frame.
        if (file is not null) return file;
        var path = FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        file = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        fileLength = RandomAccess.GetLength(file);
        return file;
    }

    public void Dispose()
    {
        Flush();
        file?.Dispose();
        file = null;
    }

    private void Member(string name, string? value)
    {
        if (value is null) return;
        pending.Append(",\"").Append(name).Append("\":\"");
        foreach (var c in value)
        {
            if (c is '"' or '\\') pending.Append('\\').Append(c);
            else if (c < ' ') pending.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else pending.Append(c);
        }
        pending.Append('"');
    }

    private void Number(string name, float? value)
    {
        if (value is not { } v || !float.IsFinite(v)) return;
        pending.Append(",\"").Append(name).Append("\":");
        Fixed(v);
    }

    /// <summary>A number with three decimals, written digit by digit: formatting with a pattern allocates.</summary>
    private void Fixed(double value)
    {
        var thousandths = (long)Math.Round(Math.Clamp(value, -1e12, 1e12) * 1000d);
        if (thousandths < 0)
        {
            pending.Append('-');
            thousandths = -thousandths;
        }
        pending.Append(thousandths / 1000).Append('.');
        var fraction = thousandths % 1000;
        if (fraction < 100) pending.Append('0');
        if (fraction < 10) pending.Append('0');
        pending.Append(fraction);
    }
}
