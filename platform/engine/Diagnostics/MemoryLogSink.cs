/*
 * Appends under a lock and hands readers copies, so threads can keep logging while a test inspects
 * the lines.
 */
namespace Engine.Diagnostics;

/// <summary>Keeps lines in memory so tests can assert what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // The array is a snapshot: lines written later appear only on another read.
        get { lock (gate) return lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate) lines.Add((level, message));
    }

    /// <summary>
    /// Matching is case-sensitive, and a null level accepts every level.
    /// </summary>
    public bool Contains(string fragment, LogLevel? level = null) =>
        Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || l.Level == level));

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}
