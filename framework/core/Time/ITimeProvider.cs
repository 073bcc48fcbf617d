namespace Vantor;

/// <summary>A source of trusted wall-clock time, registered with the <see cref="TimeSystem"/> under its name.</summary>
public interface ITimeProvider
{
    /// <summary>The provider's key in the time system.</summary>
    string name { get; }

    /// <summary>The current time, of kind UTC; none while the provider has no trusted time.</summary>
    DateTime? currentTime { get; }

    /// <summary>Drops what the provider knows, so <see cref="currentTime"/> is none until the next request.</summary>
    void ForgetTime();

    /// <summary>Obtains the time and then calls the callback (which may be none) once with <see cref="currentTime"/>.</summary>
    void RequestTime(TimeRequestCallback? callback);
}
