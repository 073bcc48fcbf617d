using Orvia.StudioServer;

// Standalone: dotnet run --project server/Orvia.StudioServer -- --urls http://127.0.0.1:PORT --data-dir DIR --identity-store GAME_DATA_DIR [--maintenance]
string? urls = null, dataDir = null, identityStore = null;
var maintenance = false;
for (var i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--urls": urls = Next(); break;
        case "--data-dir": dataDir = Next(); break;
        case "--identity-store": identityStore = Next(); break;
        case "--maintenance": maintenance = true; break;
        default:
            Console.Error.WriteLine($"unknown option \"{args[i]}\"");
            return 2;
    }
}
if (string.IsNullOrWhiteSpace(urls) || string.IsNullOrWhiteSpace(dataDir) || string.IsNullOrWhiteSpace(identityStore))
{
    Console.Error.WriteLine("Usage: Orvia.StudioServer --urls http://127.0.0.1:PORT --data-dir DIR --identity-store GAME_DATA_DIR [--maintenance]");
    return 2;
}

StudioServerHost host;
try
{
    host = await StudioServerHost.StartAsync(new StudioServerOptions
    {
        Url = urls,
        DataDirectory = dataDir,
        IdentityStoreDirectory = identityStore,
        Maintenance = maintenance,
    });
}
catch (Exception exception)
{
    Console.Error.WriteLine($"[StudioServer] Could not start: {exception.GetType().Name}: {exception.Message}");
    return 1;
}
Console.WriteLine($"[StudioServer] Listening on {host.Address}");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
await host.StopAsync(TimeSpan.FromSeconds(5));
Console.WriteLine("[StudioServer] Stopped");
return 0;
