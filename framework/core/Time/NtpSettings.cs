namespace Vantor;

/// <summary>How the network-time provider reaches its servers; set on the time system in the scene.</summary>
public sealed class NtpSettings
{
    public const int DEFAULT_PORT = 123;
    public const int DEFAULT_RECEIVE_TIMEOUT_MILLISECONDS = 3000;
    public const int DEFAULT_ATTEMPTS = 5;

    /// <summary>Host names to use instead of the built-in list; none or empty keeps the built-in list.</summary>
    public List<string>? servers;

    public int port = DEFAULT_PORT;

    public int receiveTimeoutMilliseconds = DEFAULT_RECEIVE_TIMEOUT_MILLISECONDS;

    public int attempts = DEFAULT_ATTEMPTS;

    /// <summary>Replies earlier than this cannot be true (the build is newer), so they are refused.</summary>
    public DateTime earliestValidTime = NTPTimeProvider.buildDate;

    public IReadOnlyList<string> activeServers => servers is { Count: > 0 } ? servers : NTPTimeProvider.servers;
}
