/*
 * Sinks print these member names, so renaming one changes logged text.
 */
namespace Engine.Diagnostics;

public enum LogLevel
{
    Log,
    Warning,
    Error,
    Exception,
}
