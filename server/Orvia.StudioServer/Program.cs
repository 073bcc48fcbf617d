/*
 * Starts the studio server, or hands over to Publish when the first argument is "publish". The
 * server path reads its options, refuses to go on without an address and a data directory, starts
 * the host, then waits until the host signals that it is stopping. Publish reads its own options,
 * loads a signing key and writes the content catalogs. Both paths end in an exit code: 0 for
 * success, 1 for a failure while starting or publishing, 2 for a command line that was not
 * accepted.
 */
using Orvia.StudioServer;
using Orvia.StudioServer.Content;

// Standalone: dotnet run --project server/Orvia.StudioServer -- --urls http://127.0.0.1:PORT --data-dir DIR [--content-dir DIR] [--store POSTGRESQL_CONNECTION] [--maintenance]
// Publishing: dotnet run --project server/Orvia.StudioServer -- publish [--published DIR] [--content DIR] [--signing-key PEM_FILE] (run from the repository root)
if (args.Length > 0 && args[0] == "publish") return Publish(args[1..]);

string? urls = null, dataDir = null, contentDir = null, store = null;
var maintenance = false;
for (var i = 0; i < args.Length; i++)
{
    // Advances the loop's own index, so the value is consumed and never read as an option. It
    // takes the next argument whatever it looks like: in "--urls --data-dir d", urls becomes
    // "--data-dir" and "d" is then refused as unknown. At the end of the line it gives null.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--urls": urls = Next(); break;
        case "--data-dir": dataDir = Next(); break;
        case "--content-dir": contentDir = Next(); break;
        case "--store": store = Next(); break;
        case "--maintenance": maintenance = true; break;
        case "--identity-store":
            // Named, not just unknown: an operator's old command line says what changed.
            Console.Error.WriteLine("--identity-store is gone: the server proves logins by its own hosted backend, kept in --data-dir (or the --store database)");
            return 2;
        default:
            Console.Error.WriteLine($"unknown option \"{args[i]}\"");
            return 2;
    }
}
// Also catches an option given last without its value, since Next left it null.
if (string.IsNullOrWhiteSpace(urls) || string.IsNullOrWhiteSpace(dataDir))
{
    Console.Error.WriteLine("Usage: Orvia.StudioServer --urls http://127.0.0.1:PORT --data-dir DIR [--content-dir DIR] [--store POSTGRESQL_CONNECTION] [--maintenance]\n       Orvia.StudioServer publish [--published DIR] [--content DIR] [--signing-key PEM_FILE]");
    return 2;
}

StudioServerHost host;
try
{
    host = await StudioServerHost.StartAsync(new StudioServerOptions
    {
        Url = urls,
        DataDirectory = dataDir,
        Maintenance = maintenance,
        ContentDirectory = contentDir,
        Store = store,
    });
}
catch (Exception exception)
{
    Console.Error.WriteLine($"[StudioServer] Could not start: {exception.GetType().Name}: {exception.Message}");
    return 1;
}
Console.WriteLine($"[StudioServer] Listening on {host.Address}");
// The host's console lifetime takes SIGINT, SIGTERM and SIGQUIT and stops the application: wait for
// that, whichever signal it was, so every one of them ends in a graceful stop.
var stop = new TaskCompletionSource();
// Register runs the callback at once if the token is already cancelled, so a stop that came during
// startup is not missed.
using var stopping = host.Stopping.Register(() => stop.TrySetResult());
await stop.Task;
await host.StopAsync(TimeSpan.FromSeconds(5));
Console.WriteLine("[StudioServer] Stopped");
return 0;

static int Publish(string[] args)
{
    string published = Path.Combine("server", "Orvia.StudioServer", "Published"), content = "content";
    string? keyFile = null;
    for (var i = 0; i < args.Length; i++)
    {
        switch (args[i])
        {
            // The guard needs a following value. Without one the option falls to the default case
            // and is reported as unknown, unlike the server options above, which become null.
            case "--published" when i + 1 < args.Length: published = args[++i]; break;
            case "--content" when i + 1 < args.Length: content = args[++i]; break;
            case "--signing-key" when i + 1 < args.Length: keyFile = args[++i]; break;
            default:
                Console.Error.WriteLine($"unknown publish option \"{args[i]}\"");
                return 2;
        }
    }
    try
    {
        using var key = PublishingKey.Load(keyFile, out var source);
        foreach (var path in ContentPublisher.Publish(published, content, key)) Console.WriteLine($"[ContentPublisher] Wrote {path}");
        Console.WriteLine($"[ContentPublisher] Catalogs signed with {source}; a game plays them when its build setting \"contentSigningKey\" is {Vantor.Sideloading.CatalogSignature.PublicKeyOf(key)}");
        // Reached only after every path was listed; an exception of a type not named below leaves
        // Publish unhandled.
        return 0;
    }
    catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException
                                          or System.Security.Cryptography.CryptographicException)
    {
        Console.Error.WriteLine($"[ContentPublisher] Could not publish: {exception.Message}");
        return 1;
    }
}
