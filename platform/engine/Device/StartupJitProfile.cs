using System.Runtime;
using Engine.Diagnostics;

namespace Engine.Device;

/// <summary>
/// The methods the JIT compiles on the way to the first frame, recorded at each start and compiled ahead on
/// a background thread at the next one (the runtime's multi-core JIT), so the main thread finds most of its
/// start-up code compiled. The precompiled images cannot hold it: it is mostly the base library's generic
/// code over the game's own types.
/// The profile lives in a folder of its own, one per build (the runtime passes over the records of an
/// assembly that has changed since). Each process records into a file of its own and moves it over the
/// shared one when it stops, so processes started together never read a half-written profile. A folder
/// that cannot be written costs only the speed. Once a process: the runtime keeps the first profile folder.
/// Starts of different kinds (in the window, headless) compile different code: each kind has a profile of
/// its own, so that one kind's starts never replace what the other kind's next start needs. A kind that has
/// no profile yet (the first start after a build, whose own run leaves a headless profile) starts from
/// another kind's: most of the start-up code is the game's, which every kind runs.
/// </summary>
public static class StartupJitProfile
{
    public const string FileEnding = ".jitprofile";

    /// <summary>The app's profile folder beside its assemblies, and its two kinds of start.</summary>
    public const string FolderName = "StartupProfile";
    public const string WindowKind = "window";
    public const string HeadlessKind = "headless";

    /// <summary>How old another process's own file must be before a start takes it for a leftover of a killed run.</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromHours(1);

    private static readonly object gate = new();
    private static string? sharedPath;
    private static string? ownPath;

    /// <summary>True between a start that recorded and its stop.</summary>
    public static bool IsRecording
    {
        get
        {
            lock (gate) return ownPath is not null;
        }
    }

    /// <summary>
    /// Compiles ahead what the last start of this <paramref name="kind"/> in <paramref name="folder"/> recorded
    /// (or, when none of this kind has, the last of <paramref name="seedKind"/>), and records this start. False
    /// (logged) when the folder cannot be used; the start goes on without a profile.
    /// </summary>
    public static bool Start(string folder, string kind, string? seedKind = null)
    {
        lock (gate)
        {
            if (ownPath is not null) return true;
            var shared = Path.Combine(Path.GetFullPath(folder), kind + FileEnding);
            var ownName = OwnFileName(kind, Environment.ProcessId);
            var own = Path.Combine(Path.GetDirectoryName(shared)!, ownName);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(shared)!);
                RemoveLeftovers(Path.GetDirectoryName(shared)!, kind, own);
                // The runtime reads the profile it will later overwrite: it gets a copy of the shared one.
                if (ProfileToRead(Path.GetDirectoryName(shared)!, kind, seedKind) is { } read)
                {
                    File.Copy(read, own, overwrite: true);
                    // Fresh, so that no other start takes it for a leftover.
                    File.SetLastWriteTimeUtc(own, DateTime.UtcNow);
                }
                else File.Delete(own);
                ProfileOptimization.SetProfileRoot(Path.GetDirectoryName(shared)!);
                ProfileOptimization.StartProfile(ownName);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[StartupJitProfile] No start-up profile in {Path.GetDirectoryName(shared)}: {exception.Message}");
                return false;
            }
            sharedPath = shared;
            ownPath = own;
            return true;
        }
    }

    /// <summary>
    /// The profile a start of <paramref name="kind"/> compiles ahead from: its own kind's last, else the last of
    /// <paramref name="seedKind"/>; null when there is neither.
    /// </summary>
    public static string? ProfileToRead(string folder, string kind, string? seedKind)
    {
        var own = Path.Combine(folder, kind + FileEnding);
        if (File.Exists(own)) return own;
        if (seedKind is null) return null;
        var seed = Path.Combine(folder, seedKind + FileEnding);
        return File.Exists(seed) ? seed : null;
    }

    /// <summary>Ends the recording and makes it the profile the next start reads. Does nothing when not recording.</summary>
    public static void Stop()
    {
        lock (gate)
        {
            if (ownPath is null || sharedPath is null) return;
            var own = ownPath;
            var shared = sharedPath;
            ownPath = sharedPath = null;
            try
            {
                // Writes the recording to this process's file before it returns.
                ProfileOptimization.StartProfile(null);
                if (File.Exists(own)) File.Move(own, shared, overwrite: true);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[StartupJitProfile] Could not keep the start-up profile: {exception.Message}");
                TryDelete(own);
            }
        }
    }

    /// <summary>Removes the own files of processes that were killed before they stopped.</summary>
    /// <summary>The file a process of this kind records into before it moves it over the shared one.</summary>
    public static string OwnFileName(string kind, int processId) =>
        kind + "-" + processId.ToString(System.Globalization.CultureInfo.InvariantCulture) + FileEnding;

    private static void RemoveLeftovers(string folder, string kind, string own)
    {
        var oldest = DateTime.UtcNow - LeftoverAge;
        foreach (var file in Directory.EnumerateFiles(folder, kind + "-*" + FileEnding))
        {
            if (string.Equals(file, own, StringComparison.Ordinal) || File.GetLastWriteTimeUtc(file) > oldest) continue;
            TryDelete(file);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Taken for a leftover by a later start.
        }
    }
}
