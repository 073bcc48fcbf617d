using System.Globalization;
using Engine.Desktop.Audio;
using Engine.Desktop.Rendering;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// Where the process's resident memory lies, from the kernel's per-mapping figures (Linux only): each
/// mapped file by name, sorted into the software renderer (its LLVM apart), the .NET runtime, the game's
/// own assemblies and the system's libraries, and anonymous memory, which holds the managed heap, the
/// renderer's buffers and texture copies, Raylib's and the runtime's own data. Beside it, what the game
/// itself holds: the managed heap by generation, the renderer's textures, glyph pages and surface, the
/// sound buffers, and the static data's object graph.
/// </summary>
internal static class ResidentMemory
{
    private const string MapsFile = "/proc/self/smaps";
    private const double Megabyte = 1024.0 * 1024.0;

    /// <summary>Where a mapping's resident memory is counted.</summary>
    public enum Kind { Llvm, Renderer, Runtime, RuntimeCode, GameAssemblies, SystemLibraries, Anonymous, NativeHeap, ThreadStacks }

    /// <summary>The process's resident bytes by mapping name and by kind, with the collector's figures at the same moment.</summary>
    public sealed record Snapshot(Dictionary<string, long> ByName, Dictionary<Kind, long> ByKind, long Total, GCMemoryInfo Heap)
    {
        public long Of(Kind kind) => ByKind.GetValueOrDefault(kind);
    }

    /// <summary>The renderer's and the sound device's own counts, taken with a snapshot while the window is open.</summary>
    public sealed record Held(RendererMemory Renderer, List<(string Name, int Width, int Height, bool Alive)> Textures, (int Clips, long SampleBytes, int Uploaded, long UploadedBytes)? Sound);

    // The software renderer's own libraries and the ones only it loads (the X client, LLVM's dependencies).
    private static readonly string[] rendererPrefixes =
    [
        "libgallium", "libGL", "libEGL", "libglapi", "libGLX", "libX", "libxcb", "libdrm", "libraylib", "libxshmfence",
        "libexpat", "libelf", "libsensors", "libvulkan", "libwayland", "libgbm", "libedit", "libffi", "libxml2", "libz3",
        "libtinfo", "libbsd", "libmd", "libzstd", "libLLVM",
    ];

    // The .NET runtime's native parts and the framework's assemblies.
    private static readonly string[] runtimePrefixes =
    [
        "libcoreclr", "libclrjit", "libclrgc", "libhostfxr", "libhostpolicy", "libSystem.", "libmscordaccore", "libicu",
        "System.", "Microsoft.", "netstandard", "mscorlib", "WindowsBase", "dotnet", "libstdc++", "libgcc_s",
    ];

    public static Snapshot? Take() => TakeFrom(MapsFile);

    /// <summary>Another process's mappings (its collector's figures are not readable from here: this process's stand beside them).</summary>
    public static Snapshot? Take(int processId) => TakeFrom(string.Create(CultureInfo.InvariantCulture, $"/proc/{processId}/smaps"));

    private static Snapshot? TakeFrom(string mapsFile)
    {
        if (!File.Exists(mapsFile)) return null;
        var byName = new Dictionary<string, long>();
        var name = "anonymous";
        foreach (var line in File.ReadLines(mapsFile))
        {
            if (IsMappingHeader(line)) name = GroupOf(line);
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                byName[name] = byName.GetValueOrDefault(name) + 1024 * long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        var byKind = new Dictionary<Kind, long>();
        foreach (var (group, bytes) in byName) byKind[KindOf(group)] = byKind.GetValueOrDefault(KindOf(group)) + bytes;
        return new Snapshot(byName, byKind, byName.Values.Sum(), GC.GetGCMemoryInfo());
    }

    public static Held? HeldBy(Engine.Rendering.IRenderer? renderer) =>
        renderer is RaylibRenderer raylib
            ? new Held(raylib.MeasureMemory(), raylib.DescribeTextures(), Engine.Audio.AudioOutput.Device is RaylibSoundDevice sound ? sound.MeasureMemory() : null)
            : null;

    internal static Kind KindOf(string group)
    {
        if (group.StartsWith("libLLVM", StringComparison.Ordinal)) return Kind.Llvm;
        if (group == RuntimeCode) return Kind.RuntimeCode;
        if (group == NativeHeap) return Kind.NativeHeap;
        if (group == ThreadStacks) return Kind.ThreadStacks;
        if (group == Anonymous) return Kind.Anonymous;
        if (group.Contains("_dri", StringComparison.Ordinal) || rendererPrefixes.Any(p => group.StartsWith(p, StringComparison.Ordinal))) return Kind.Renderer;
        if (runtimePrefixes.Any(p => group.StartsWith(p, StringComparison.Ordinal))) return Kind.Runtime;
        if (group.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return Kind.GameAssemblies;
        return Kind.SystemLibraries;
    }

    /// <summary>
    /// The breakdown after the play: by kind, the growth while the window opened, the managed heap, what
    /// the renderer and the sound device hold, the static data, and the game's own share; then what a
    /// trim of the C allocator and a full compacting collection gave back (<see cref="Reclaim"/>).
    /// </summary>
    public static void Report(TextWriter output, Snapshot? beforeWindow, Snapshot? windowOpen, Snapshot? afterPlay, Held? held, Reclaimed? reclaimed)
    {
        if (afterPlay is null) return;
        ReportByMapping(output, afterPlay, "after the play");

        if (beforeWindow is not null && windowOpen is not null)
        {
            // The window's opening loads the renderer and makes its buffers; nothing of the game is drawn yet.
            output.WriteLine(F($"opening the window (start scene loaded to the first frame): {Mb(windowOpen.Total - beforeWindow.Total)} MB, of it"));
            foreach (var kind in Enum.GetValues<Kind>())
            {
                var grown = windowOpen.Of(kind) - beforeWindow.Of(kind);
                if (Math.Abs(grown) >= 512 * 1024) output.WriteLine(F($"  {Mb(grown),6} MB  {Describe(kind)}"));
            }
            output.WriteLine(F($"  (the managed heap's committed memory moved {Mb(windowOpen.Heap.TotalCommittedBytes - beforeWindow.Heap.TotalCommittedBytes)} MB meanwhile)"));
        }

        var heap = afterPlay.Heap;
        output.WriteLine(F($"managed heap: {Mb(heap.HeapSizeBytes)} MB in use after the last collection ({Mb(heap.FragmentedBytes)} MB of it free fragments), {Mb(heap.TotalCommittedBytes)} MB committed"));
        string[] generations = ["gen 0", "gen 1", "gen 2", "large objects", "pinned objects"];
        for (var g = 0; g < generations.Length && g < heap.GenerationInfo.Length; g++)
        {
            var info = heap.GenerationInfo[g];
            output.WriteLine(F($"  {generations[g],-15} {Mb(info.SizeAfterBytes),6} MB ({Mb(info.FragmentationAfterBytes)} MB free)"));
        }

        long ownNative = 0;
        if (held is not null)
        {
            var r = held.Renderer;
            output.WriteLine(F($"textures: {r.Textures} in the renderer, {Mb(r.TextureBytes)} MB; {r.TextureSources} of their engine textures hold their pixels, {Mb(r.TextureSourceBytes)} MB of them in the managed heap"));
            foreach (var (name, width, height, alive) in held.Textures.Where(t => (long)t.Width * t.Height * 4 >= 64 * 1024))
                output.WriteLine(F($"  {Mb((long)width * height * 4),6} MB  {width}x{height} {(alive ? name : "(collected, not yet released)")}"));
            output.WriteLine(F($"glyphs: {r.GlyphAtlases} atlases, {Mb(r.GlyphAtlasBytes)} MB in the managed heap, on {r.GlyphPages} pages of {Mb(r.GlyphPageBytes)} MB in the renderer"));
            output.WriteLine(F($"drawing surface (colour, depth and stencil): {Mb(r.SurfaceBytes)} MB in the renderer"));
            ownNative = r.TextureBytes + r.GlyphPageBytes + r.SurfaceBytes;
            if (held.Sound is { } sound)
            {
                output.WriteLine(F($"sounds: {sound.Clips} clips, {Mb(sound.SampleBytes)} MB of samples in the managed heap; {sound.Uploaded} played, {Mb(sound.UploadedBytes)} MB in the audio device's buffers"));
                ownNative += sound.UploadedBytes;
            }
        }
        output.WriteLine(F($"static data as read (its object graph, read again now): {Mb(StaticDataBytes())} MB of the managed heap"));

        // The game's own share: its managed heap, what the renderer and the audio device hold for it, and its assemblies' mapped code.
        var own = heap.TotalCommittedBytes + ownNative + afterPlay.Of(Kind.GameAssemblies);
        output.WriteLine(F($"the game's own share: {Mb(own)} MB = managed heap committed {Mb(heap.TotalCommittedBytes)} + renderer's copies and surface, sound buffers {Mb(ownNative)} + the game's assemblies {Mb(afterPlay.Of(Kind.GameAssemblies))}"));
        var renderer = afterPlay.Of(Kind.Llvm) + afterPlay.Of(Kind.Renderer);
        var anonymous = afterPlay.Of(Kind.Anonymous) + afterPlay.Of(Kind.NativeHeap);
        output.WriteLine(F($"the rest: the renderer's and LLVM's libraries {Mb(renderer)} MB; the runtime's libraries and compiled code {Mb(afterPlay.Of(Kind.Runtime) + afterPlay.Of(Kind.RuntimeCode))} MB; system libraries {Mb(afterPlay.Of(Kind.SystemLibraries))} MB; thread stacks {Mb(afterPlay.Of(Kind.ThreadStacks))} MB; anonymous memory besides the game's {Mb(anonymous - heap.TotalCommittedBytes - ownNative)} MB (the renderer's own buffers, Raylib's, the runtime's data)"));

        if (reclaimed is { } r2)
        {
            if (r2.Native is { } native)
                output.WriteLine(F($"the C allocator (window open): {Mb(native.InUse)} MB in use, {Mb(native.Free)} MB free in its heaps, {Mb(native.Mapped)} MB in blocks of their own; trimmed then ({r2.TrimMs:0.0} ms): resident {Mb(r2.AfterTrim?.Total ?? 0)} MB"));
            if (r2.AfterCollect is { } collected)
                output.WriteLine(F($"after a full compacting collection as well ({r2.CollectMs:0.0} ms, window open): resident {Mb(collected.Total)} MB, managed heap {Mb(collected.Heap.HeapSizeBytes)} MB in use, {Mb(collected.Heap.TotalCommittedBytes)} MB committed"));
        }
    }

    /// <summary>The resident memory by kind, then every mapping of half a megabyte or more.</summary>
    public static void ReportByMapping(TextWriter output, Snapshot snapshot, string when)
    {
        output.WriteLine(F($"resident memory by mapping {when}: {Mb(snapshot.Total)} MB"));
        foreach (var (kind, bytes) in snapshot.ByKind.OrderByDescending(p => p.Value))
            output.WriteLine(F($"  {Mb(bytes),6} MB  {Describe(kind)}"));
        output.WriteLine("  largest mappings:");
        foreach (var (group, bytes) in snapshot.ByName.Where(p => p.Value >= 512 * 1024).OrderByDescending(p => p.Value))
            output.WriteLine(F($"  {Mb(bytes),6} MB  {group}"));
    }

    /// <summary>What trimming the C allocator and then a full compacting collection give back at once.</summary>
    public sealed record Reclaimed(NativeAllocator.Figures? Native, double TrimMs, Snapshot? AfterTrim, double CollectMs, Snapshot? AfterCollect);

    /// <summary>
    /// Trims the C allocator, then collects the managed heap fully (large objects too), with the figures
    /// after each. Taken while the window is still open: after it closes, the renderer's freed state would count.
    /// </summary>
    public static Reclaimed Reclaim()
    {
        var native = NativeAllocator.Info();
        var trimming = System.Diagnostics.Stopwatch.StartNew();
        Engine.Device.NativeHeap.Trim();
        var trimMs = trimming.Elapsed.TotalMilliseconds;
        var afterTrim = Take();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        var collecting = System.Diagnostics.Stopwatch.StartNew();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var collectMs = collecting.Elapsed.TotalMilliseconds;
        return new Reclaimed(native, trimMs, afterTrim, collectMs, Take());
    }

    /// <summary>The managed bytes the built-in static data takes once read, measured by reading it again and keeping it.</summary>
    private static long StaticDataBytes()
    {
        var root = Engine.Assets.Resources.ContentRoot;
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var kept = new List<object?>();
        foreach (var entry in Startup.StaticDataWarmUp.Entries)
        {
            try { kept.Add(entry.Read(File.ReadAllText(Path.Combine(root, entry.Path + ".json")))); }
            catch (Exception) { /* a file that does not read is left out */ }
        }
        var after = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(kept);
        return after - before;
    }

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Llvm => "LLVM (the software renderer's shader compiler)",
        Kind.Renderer => "the software renderer's and the X client's libraries",
        Kind.Runtime => "the .NET runtime's libraries and the framework's assemblies",
        Kind.RuntimeCode => "the runtime's compiled code",
        Kind.GameAssemblies => "the game's assemblies (and the libraries it ships)",
        Kind.SystemLibraries => "system libraries",
        Kind.Anonymous => "anonymous memory (managed heap, renderer buffers, texture copies)",
        Kind.NativeHeap => "native heap",
        _ => "thread stacks",
    };

    private const string RuntimeCode = "the runtime's compiled code";
    private const string NativeHeap = "native heap";
    private const string ThreadStacks = "thread stacks";
    private const string Anonymous = "anonymous";

    private static string Mb(long bytes) => (bytes / Megabyte).ToString("0.0", CultureInfo.InvariantCulture);

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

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
        if (parts.Length < 6) return Anonymous;
        // A file replaced on disk while mapped (a rebuild during a run) is still the same library.
        var path = parts[5].Trim();
        if (path.EndsWith(" (deleted)", StringComparison.Ordinal)) path = path[..^" (deleted)".Length];
        if (path.Contains("memfd:doublemapper", StringComparison.Ordinal)) return RuntimeCode;
        if (path.StartsWith("[anon", StringComparison.Ordinal)) return Anonymous;
        if (path.StartsWith('[')) return path.StartsWith("[stack", StringComparison.Ordinal) ? ThreadStacks : path == "[heap]" ? NativeHeap : path;
        return Path.GetFileName(path);
    }
}
