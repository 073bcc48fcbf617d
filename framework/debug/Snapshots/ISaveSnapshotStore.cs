using Vantor.Aws;

namespace Vantor;

/// <summary>
/// Where the remote save snapshots live when no credentials are configured: the platform's own store (on a
/// desktop, an S3-compatible store on loopback with a key pair of this installation), started on first use.
/// </summary>
public interface ISaveSnapshotStore
{
    /// <summary>Starts the store if needed; its address and a key pair it accepts, or null when it cannot run.</summary>
    (Uri Endpoint, AwsCredentials Credentials)? Open();
}
