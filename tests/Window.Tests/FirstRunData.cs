namespace Window.Tests;

/// <summary>
/// The data folder a new player's first headless run leaves (90 frames, built-in content), made once per test
/// process and copied for each test that starts from it. The app tests that damage or replace what a first run
/// wrote would otherwise each boot the same fresh game first; a copy holds the same bytes, so every test still
/// starts from a folder a real run left, and no test sees another's changes.
/// </summary>
internal static class FirstRunData
{
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(240);

    private static readonly Lazy<(string Folder, AppProcess.Result Run)> made = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Fills the folder (made if missing) with what the first run left, and returns that run's exit code and output.</summary>
    public static AppProcess.Result CopyTo(string folder)
    {
        var (source, run) = made.Value;
        Copy(source, folder);
        return run;
    }

    private static (string, AppProcess.Result) Make()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvia-first-run-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        var run = AppProcess.Run(timeout, "--headless", "--frames", "90", "--data-dir", folder);
        return (folder, run);
    }

    private static void Copy(string source, string target)
    {
        Directory.CreateDirectory(target);
        if (!Directory.Exists(source)) return; // the run failed before writing; its output says why
        foreach (var directory in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, directory)));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            File.Copy(file, copy, overwrite: false);
            // The files' times as the run left them, as if the next run came on the same device.
            File.SetLastWriteTimeUtc(copy, File.GetLastWriteTimeUtc(file));
        }
    }
}
