using System.Security.Cryptography;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Vantor;
using Vantor.Aws;

namespace Platform.Services;

/// <summary>
/// The desktop's snapshot store when no outside store is configured: the loopback object store on the data
/// folder, started on first use, with a key pair made for this installation and kept beside its objects (never
/// in the repository or the build). Lives for the process.
/// </summary>
public sealed class LoopbackSaveSnapshotStore : ISaveSnapshotStore, IDisposable
{
    public const string FolderName = "SnapshotStore";
    public const string KeyFileName = "installation-key.json";

    private readonly string folder;
    private LoopbackObjectStore? store;
    private AwsCredentials? credentials;

    public LoopbackSaveSnapshotStore(string dataFolder) => folder = Path.Combine(dataFolder, FolderName);

    private sealed record KeyPair(string keyID, string secret);

    public (Uri Endpoint, AwsCredentials Credentials)? Open()
    {
        if (store is not null && credentials is not null) return (store.endpoint, credentials);
        try
        {
            Directory.CreateDirectory(folder);
            var pair = ReadOrMakeKeyPair();
            // The store keeps the device's time, which the game signs with: a moved device clock (a test's, the
            // developer menu's time travel) must not turn every request away as skewed.
            store = new LoopbackObjectStore(Path.Combine(folder, "buckets"), new Dictionary<string, string> { [pair.keyID] = pair.secret }, new DeviceTime());
            credentials = new AwsCredentials();
            credentials.SetCredentials(pair.keyID, pair.secret);
            return (store.endpoint, credentials);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
            Log.Error($"[LoopbackSaveSnapshotStore] The local snapshot store cannot start: {exception.Message}");
            return null;
        }
    }

    private KeyPair ReadOrMakeKeyPair()
    {
        var path = Path.Combine(folder, KeyFileName);
        if (File.Exists(path))
        {
            try
            {
                if (JsonConvert.DeserializeObject<KeyPair>(File.ReadAllText(path)) is { keyID.Length: > 0, secret.Length: > 0 } kept) return kept;
            }
            catch (JsonException exception)
            {
                Log.Error($"[LoopbackSaveSnapshotStore] The installation's key file does not read ({exception.Message}); a new key pair is made");
            }
        }
        var made = new KeyPair("AKID" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)), Convert.ToBase64String(RandomNumberGenerator.GetBytes(30)));
        Engine.Device.AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(made)));
        return made;
    }

    public void Dispose() => store?.Dispose();

    private sealed class DeviceTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => DeviceClock.source.GetUtcNow();
    }
}
