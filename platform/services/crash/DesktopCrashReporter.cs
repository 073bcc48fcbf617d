using System.Globalization;
using System.Text;
using Engine.Device;
using Engine.Diagnostics;
using Vantor;

namespace Platform.Services;

/// <summary>
/// The desktop stand-in for the hosted crash reporter: an unhandled exception, or an exception the engine
/// caught and logged, becomes a report folder under "CrashReports" in the data folder holding what would
/// have been sent (the report and its attachments), and a log line saying where. Only the newest few
/// report folders are kept. A handled fallback is logged as a warning or an error, never as an
/// exception, so it makes no report.
/// </summary>
public sealed class DesktopCrashReporter : ICrashReporter, ILogSink, IDisposable
{
    public const string FolderName = "CrashReports";

    /// <summary>A fault repeated every frame writes only its first reports.</summary>
    public int maximumReportsPerRun = 5;

    /// <summary>Report folders kept across runs: the newest, the older ones deleted as new ones come.</summary>
    public int maximumKeptReports = 10;

    private readonly object gate = new();
    private Func<CrashReport, IReadOnlyList<CrashAttachment>>? attachmentProvider;
    private bool enabled;
    private bool reporting;
    private int reportsWritten;

    public string userID { get; private set; } = "";

    public static string ReportFolder => Path.Combine(ApplicationInfo.PersistentDataPath, FolderName);

    public void SetAttachmentProvider(Func<CrashReport, IReadOnlyList<CrashAttachment>> provider) => attachmentProvider = provider;

    public void SetUserID(string id) => userID = id;

    public void EnableUnhandledExceptionReporting()
    {
        if (enabled) return;
        enabled = true;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        Log.AddSink(this);
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Exception) Report(new CrashReport("exception", message, DateTime.UtcNow));
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e) =>
        Report(new CrashReport("unhandled exception", e.ExceptionObject?.ToString() ?? "", DateTime.UtcNow));

    /// <summary>Writes the report's folder; null when reporting is off, the limit is reached or the folder cannot be written.</summary>
    public string? Report(CrashReport report)
    {
        lock (gate)
        {
            // Writing a report logs; a report must not report itself.
            if (!enabled || reporting || reportsWritten >= maximumReportsPerRun) return null;
            reporting = true;
            try
            {
                var attachments = attachmentProvider?.Invoke(report) ?? [];
                var folder = Path.Combine(ReportFolder, report.timeUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + reportsWritten.ToString("D3", CultureInfo.InvariantCulture));
                Directory.CreateDirectory(folder);
                var text = new StringBuilder()
                    .Append(CultureInfo.InvariantCulture, $"reason: {report.reason}\nuser: {userID}\ntime: {report.timeUtc:O}\n\n")
                    .Append(SecretRedactor.Redact(report.details)).ToString();
                File.WriteAllText(Path.Combine(folder, "report.txt"), text);
                foreach (var attachment in attachments)
                    File.WriteAllText(Path.Combine(folder, Path.GetFileName(attachment.fileName)), attachment.text);
                reportsWritten++;
                Log.Info($"[DesktopCrashReporter] Crash report with {attachments.Count} attachments written to {folder}");
                RemoveOldReports();
                return folder;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[DesktopCrashReporter] Could not write the crash report: {e.Message}");
                return null;
            }
            finally
            {
                reporting = false;
            }
        }
    }

    /// <summary>
    /// Deletes all but the newest <see cref="maximumKeptReports"/> report folders. Their names begin with
    /// the report's time, so name order is age order; what cannot be deleted stays for the next time.
    /// </summary>
    private void RemoveOldReports()
    {
        try
        {
            var folders = Directory.GetDirectories(ReportFolder).OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
            foreach (var old in folders.Skip(Math.Max(0, maximumKeptReports))) Directory.Delete(old, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DesktopCrashReporter] Could not remove old crash reports: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (!enabled) return;
        enabled = false;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        Log.RemoveSink(this);
    }
}
