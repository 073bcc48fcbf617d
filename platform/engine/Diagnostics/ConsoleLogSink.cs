/*
 * Writes plain messages to standard output, and other levels, prefixed with their name, to
 * standard error.
 */
namespace Engine.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Log ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Log ? message : $"{level}: {message}");
    }
}
