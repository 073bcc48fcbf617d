using Vantor.BackendSupport.PlayFabSupport;

namespace Platform.Services;

/// <summary>How an injected failure shows: an error answer, an answer that times out some frames later, or no answer at all.</summary>
public enum LocalBackendFaultKind
{
    error = 0,
    timeOut = 1,
    noAnswer = 2,
}

/// <summary>
/// A failure the local backend plays instead of doing a request, for tests and for trying the game
/// without a backend. It applies to the next <see cref="times"/> requests, or to all of them at 0.
/// </summary>
public sealed record LocalBackendFault(LocalBackendFaultKind kind, int code = BackendError.SERVICE_UNAVAILABLE, string codeName = "ServiceUnavailable")
{
    public int times { get; init; } = 1;

    public static LocalBackendFault Error(int code, string codeName, int times = 1) => new(LocalBackendFaultKind.error, code, codeName) { times = times };

    public static LocalBackendFault Unreachable(int times = 0) => new(LocalBackendFaultKind.error) { times = times };

    public static LocalBackendFault TimeOut(int times = 1) =>
        new(LocalBackendFaultKind.timeOut, BackendError.REQUEST_TIMED_OUT, "RequestTimedOut") { times = times };

    public static LocalBackendFault NoAnswer(int times = 1) => new(LocalBackendFaultKind.noAnswer) { times = times };
}
