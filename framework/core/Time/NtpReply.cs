namespace Vantor;

/// <summary>A server's checked time and the device time at which its reply arrived.</summary>
public readonly record struct NtpReply(DateTime serverTime, DateTime receivedAt)
{
    /// <summary>How far the device clock is ahead of the server's.</summary>
    public TimeSpan deviceOffset => receivedAt - serverTime;
}
