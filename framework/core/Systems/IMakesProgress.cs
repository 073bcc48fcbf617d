namespace Vantor;

/// <summary>
/// A loadable system whose initialisation can take long without being stuck, such as a download within
/// its time-out: while it says so, the boot does not count the wait as a stalled start. The work it
/// reports must end by itself (a time-out of its own), so the boot cannot wait for ever.
/// </summary>
public interface IMakesProgress
{
    bool isMakingProgress { get; }
}
