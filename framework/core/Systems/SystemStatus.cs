namespace Vantor;

public enum SystemStatus
{
    /// <summary>Not registered with the loader; what status queries answer for an absent system.</summary>
    invalid = 0,
    waitingForDependencies = 1,
    waitingToInitialize = 2,
    initializing = 3,
    ready = 4,
    failed = 5,
}
