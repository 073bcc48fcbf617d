namespace Engine.Scenes;

/// <summary>Waits for seconds of real time, unaffected by the time scale; resumes on a later frame.</summary>
public sealed class WaitForSecondsRealtime(double seconds)
{
    public double Seconds { get; } = seconds;
}
