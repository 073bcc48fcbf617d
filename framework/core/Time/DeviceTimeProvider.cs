namespace Vantor;

/// <summary>The device clock: always has a time and answers requests at once.</summary>
public sealed class DeviceTimeProvider : ITimeProvider
{
    public const string NAME = "Device";

    public string name => NAME;

    public DateTime? currentTime => DeviceClock.utcNow;

    public void ForgetTime() { }

    public void RequestTime(TimeRequestCallback? callback) => callback?.Invoke(currentTime);
}
