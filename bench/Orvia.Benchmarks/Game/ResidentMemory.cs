using System.Globalization;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// Where the process's resident memory lies, from the kernel's per-mapping figures (Linux only): each
/// mapped file (the software renderer's libraries, the runtime, the precompiled assemblies) by name,
/// the runtime's executable code, and anonymous memory (the managed heap, native heaps, the renderer's
/// buffers and textures, thread stacks); beside it the managed heap as the collector counts it.
/// </summary>
internal static class ResidentMemory
{
    private const string MapsFile = "/proc/self/smaps";

    public static void Report(TextWriter output)
    {
        if (!File.Exists(MapsFile)) return;
        var byName = new Dictionary<string, long>();
        var name = "anonymous";
        foreach (var line in File.ReadLines(MapsFile))
        {
            if (IsMappingHeader(line)) name = GroupOf(line);
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                byName[name] = byName.GetValueOrDefault(name) + long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        var total = byName.Values.Sum();
        var gc = GC.GetGCMemoryInfo();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"resident memory by mapping: {total / 1024.0:0} MB; managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MB in use, {gc.TotalCommittedBytes / 1048576.0:0.0} MB committed"));
        foreach (var (group, kilobytes) in byName.OrderByDescending(p => p.Value).Take(12))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kilobytes / 1024.0,7:0.0} MB  {group}"));
    }

    // A header is "start-end perms offset dev inode [path]", its first word two hex numbers; the fields below it are "Name: value".
    private static bool IsMappingHeader(string line)
    {
        var space = line.IndexOf(' ');
        var dash = line.IndexOf('-');
        if (space <= 0 || dash <= 0 || dash > space) return false;
        foreach (var c in line.AsSpan(0, space))
            if (c != '-' && !char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    private static string GroupOf(string header)
    {
        var parts = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 6) return "anonymous";
        var path = parts[5].Trim();
        if (path.Contains("memfd:doublemapper", StringComparison.Ordinal)) return "the runtime's compiled code";
        if (path.StartsWith('[')) return path.StartsWith("[stack", StringComparison.Ordinal) ? "thread stacks" : path == "[heap]" ? "native heap" : path;
        return Path.GetFileName(path);
    }
}
