using System.Text;
using Orvia.Frontend;
using Orvia.Startup;
using Orvia.Tests.Support;
using TestSupport;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Tests.Downloads;

/// <summary>
/// The game started as the app starts it, pointed at a content server on loopback. The "Reset" scene
/// is replaced by a marker, so a test sees the restart instead of the game rebuilding itself.
/// </summary>
public sealed class DownloadedContentFixture : IDisposable
{
    public LoopbackContentServer Server { get; } = new();

    public GameStart Game { get; private set; } = null!;

    public int Restarts { get; private set; }

    public string ContentAddress => Server.BaseUrl + "/content";

    /// <summary>A catalog as the studio publishes it, signed with the test key the game's build checks.</summary>
    public static string Catalog(string id, params string[] children) =>
        TestSupport.ContentSigningTestKey.Sign($"<catalog id=\"{id}\" format=\"1.0\">{string.Concat(children)}</catalog>");

    public string Asset(string id, byte[] data, string path, string flags) =>
        $"<asset id=\"{id}\" hash=\"{(uint)data.Length + 11}\" format=\"1\" url=\"{{bucket}}/{path}\" flags=\"{flags}\" size=\"{data.Length}\" sha256=\"{SideloaderCache.ComputeSha256(data)}\"/>";

    /// <summary>Publishes files under one referenced catalog: (id, path, bytes, flags).</summary>
    public void Publish(params (string Id, string Path, byte[] Data, string Flags)[] files)
    {
        Server.Serve("/content/catalog.xml", Catalog("primary", "<reference id=\"files\" url=\"{bucket}/files.xml\"/>"));
        Server.Serve("/content/files.xml", Catalog("files", files.Select(f => Asset(f.Id, f.Data, f.Path, f.Flags)).ToArray()));
        foreach (var file in files) Server.Serve("/content/" + file.Path, file.Data);
    }

    /// <param name="consented">False for a device never started before: the consent popup asks first.</param>
    public void Start(string? dataFolder = null, bool consented = true)
    {
        Game = new GameStart(consented: consented, configure: systems =>
        {
            OrviaContentServer.Configure(systems, ContentAddress);
            var sideloader = systems.GetComponent<OrviaSideloaderSystem>()!;
            sideloader.catalogTimeout = 3f;
            sideloader.assetTimeout = 3f;
        }, dataFolder: dataFolder);
        Game.Host.Runtime.Scenes.Register(ResetScene.Name, () => Restarts++);
    }

    /// <summary>Frames until the condition holds, for answers that come from the network.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 20) => Game.Host.RunUntilInRealTime(condition, seconds);

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    public void Dispose()
    {
        Game?.Dispose();
        Server.Dispose();
    }
}
