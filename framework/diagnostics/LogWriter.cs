using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Device;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Copies everything the app logs into a file of its own for this run, in the temporary cache folder,
/// and keeps only the newest <see cref="maximumLogFiles"/> files. Text is buffered: it reaches the disk
/// when the buffer fills, when <see cref="GetCurrentLogContent"/> runs, or at <see cref="Dispose"/>.
/// </summary>
public class LogWriter : BehaviourSingleton<LogWriter>, ILogSink
{
    public const string LogFolderName = "VantorLogs";

    public bool enabledInEditor = true;
    public bool enabledOnDevelopment = true;
    public bool enabledOnProduction;

    /// <summary>How many log files exist once the writer has started, the new one included.</summary>
    public int maximumLogFiles = 10;

    private readonly object gate = new();
    private FileStream? file;
    private StreamWriter? writer;

    public static string logDirectory => Path.Combine(ApplicationInfo.TemporaryCachePath, LogFolderName) + Path.DirectorySeparatorChar;

    /// <summary>The file this run writes to; null when the writer is off or could not open it.</summary>
    public string? currentLogPath { get; private set; }

    /// <summary>This build has no editor, so only the build kind decides.</summary>
    public bool isEnviromentSupported => ApplicationInfo.IsProductionBuild ? enabledOnProduction : enabledOnDevelopment;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!ReferenceEquals(instance, this) || !isEnviromentSupported) return;
        Open(DateTime.Now, logDirectory);
    }

    /// <summary>Opens this run's file in <paramref name="folder"/>, named after <paramref name="startTime"/>, removing the oldest files first.</summary>
    internal void Open(DateTime startTime, string folder)
    {
        if (Directory.Exists(folder)) RemoveOldFiles(folder);
        else Directory.CreateDirectory(folder);

        try
        {
            var path = UniquePath(folder, FileName(startTime));
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            writer = new StreamWriter(file, new UTF8Encoding(false));
            currentLogPath = path;
            Log.AddSink(this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[LogWriter] Could not open a log file in {folder}: {e.Message}");
            file?.Dispose();
            file = null;
            writer = null;
        }
    }

    /// <summary>The local start time as "yyyy-MM-dd HH-mm-ssZ.log"; it is local time although it ends in Z.</summary>
    public static string FileName(DateTime startTime) =>
        startTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture).Replace(':', '-') + "Z.log";

    /// <summary>
    /// Two runs started in the same second would otherwise share one file and write over each other;
    /// the later one takes a numbered name that still sorts after the first.
    /// </summary>
    private static string UniquePath(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        var stem = Path.GetFileNameWithoutExtension(name);
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.log");
        return path;
    }

    /// <summary>Keeps the newest <see cref="maximumLogFiles"/> − 1 files, so with the new one there are that many.</summary>
    private void RemoveOldFiles(string folder)
    {
        try
        {
            var files = Directory.GetFiles(folder, "*.log").OrderByDescending(Path.GetFileName, StringComparer.Ordinal).ToList();
            for (var i = Math.Max(0, maximumLogFiles - 1); i < files.Count; i++) File.Delete(files[i]);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[LogWriter] Could not remove old log files");
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer is null) return;
            writer.Write('<');
            writer.Write(level.ToString());
            writer.Write("> ");
            writer.Write(Indent(message));
            writer.Write('\n');
            if (level is LogLevel.Error or LogLevel.Exception)
            {
                writer.Write('\t');
                writer.Write(Indent(CallerStackTrace()));
                writer.Write("\n\n");
            }
        }
    }

    /// <summary>Every message logged so far, from the start of this run's file.</summary>
    public string GetCurrentLogContent()
    {
        lock (gate)
        {
            if (writer is null || file is null) return "";
            writer.Flush();
            file.Flush();
            file.Position = 0;
            var reader = new StreamReader(file, Encoding.UTF8, false, 4096, leaveOpen: true);
            var text = reader.ReadToEnd();
            file.Seek(0, SeekOrigin.End);
            return text;
        }
    }

    public override void Dispose()
    {
        Log.RemoveSink(this);
        lock (gate)
        {
            writer?.Flush();
            writer?.Dispose();
            file?.Dispose();
            writer = null;
            file = null;
        }
        base.Dispose();
    }

    private static string Indent(string text) => text.Replace("\n", "\n\t", StringComparison.Ordinal);

    /// <summary>The stack of whoever logged, without the logger's own frames.</summary>
    private static string CallerStackTrace()
    {
        var frames = new StackTrace(2, false).GetFrames();
        var lines = frames
            .Select(f => f.GetMethod())
            .Where(m => m?.DeclaringType is { } t && t.Namespace != "Engine.Diagnostics" && t != typeof(LogWriter))
            .Select(m => $"{m!.DeclaringType!.FullName}.{m.Name}");
        return string.Join("\n", lines);
    }
}
