namespace Vantor;

/// <summary>A time set by hand (tools, tests, replays); none until set. It does not advance by itself.</summary>
public sealed class FixedTimeProvider : ITimeProvider
{
    public const string NAME = "Fixed";

    private DateTime? time;

    public string name => NAME;

    /// <summary>A local time given here is stored as the same instant in UTC.</summary>
    public DateTime? currentTime
    {
        get => time;
        set => time = UtcTime.Ensure(value);
    }

    public void ForgetTime() { }

    public void RequestTime(TimeRequestCallback? callback) => callback?.Invoke(currentTime);
}
