namespace Engine.Scenes;

/// <summary>Waits for seconds of scaled game time; even 0 seconds resumes on a later frame.</summary>
public sealed class WaitForSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}
