namespace Orvia.Map.Schedule;

/// <summary>A schedule text that does not parse.</summary>
public class CrontabParserException : Exception
{
    public CrontabParserException()
        : base("Crontab error.")
    {
    }

    public CrontabParserException(string message)
        : base(message)
    {
    }

    public CrontabParserException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>Makes a parse error on demand, so the try-forms can hand errors back without raising them.</summary>
public delegate Exception ExceptionProvider();

/// <summary>Adds the values start..end (every interval-th) to a field; answers an error or the success value.</summary>
public delegate T CrontabFieldAccumulator<T>(int start, int end, int interval, T success, Func<ExceptionProvider, T> errorSelector);
