namespace Vantor.Tests.Timing;

/// <summary>A provider that records what the time system asks of it and answers with a time the test sets.</summary>
public sealed class RecordingTimeProvider(string name) : ITimeProvider
{
    public List<string> calls { get; } = [];

    public DateTime? time;

    public bool answerAtOnce = true;

    public TimeRequestCallback? pending;

    public string name { get; } = name;

    public DateTime? currentTime => time;

    public void ForgetTime()
    {
        calls.Add("forget");
        time = null;
    }

    public void RequestTime(TimeRequestCallback? callback)
    {
        calls.Add("request");
        if (answerAtOnce) callback?.Invoke(time);
        else pending = callback;
    }
}
