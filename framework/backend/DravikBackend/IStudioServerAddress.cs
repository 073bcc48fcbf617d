namespace Vantor.DravikBackend;

/// <summary>
/// Where the studio backend answers. An embedded server learns its address only once it listens,
/// off the main thread, so the client waits until the address is settled: known, or none at all.
/// </summary>
public interface IStudioServerAddress
{
    /// <summary>True once <see cref="url"/> will not change any more.</summary>
    bool isSettled { get; }

    /// <summary>The server's base address with its scheme and a trailing "/"; null when there is none.</summary>
    string? url { get; }
}

/// <summary>A server given by its address, as a standalone instance is.</summary>
public sealed class FixedStudioServerAddress(string url) : IStudioServerAddress
{
    public bool isSettled => true;

    public string? url { get; } = url.EndsWith('/') ? url : url + "/";
}
