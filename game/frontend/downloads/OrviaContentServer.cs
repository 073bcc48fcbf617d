using Engine.Scenes;
using Vantor.DravikBackend;
using Vantor.Sideloading;

namespace Orvia.Frontend;

/// <summary>
/// Points the game's sideloader at a content server. The server's content address is the mirror's
/// bucket (its port changes from run to run), and the primary catalog lies at its root. The studio
/// server serves its published downloads under "content/"; its address may settle only after the
/// sideloader has started, so the sideloader takes it when it begins downloading.
/// </summary>
public static class OrviaContentServer
{
    public const string PrimaryCatalogTemplate = "{bucket}/catalog.xml?r={random}";

    /// <summary>Where the studio server serves its published downloads, below its base address.</summary>
    public const string StudioContentPath = "content";

    /// <summary>Sets the one mirror; a missing or unusable address leaves the sideloader without mirrors.</summary>
    public static void Configure(SceneObject systems, string? contentAddress)
    {
        if (systems.GetComponent<OrviaSideloaderSystem>() is not { } sideloader) return;
        sideloader.masterCatalogMirrors.Clear();
        sideloader.studioContentServer = null;
        if (string.IsNullOrWhiteSpace(contentAddress)) return;
        sideloader.masterCatalogMirrors.Add(Mirror(contentAddress));
    }

    /// <summary>Downloads come from the studio server's published content, once its address is known.</summary>
    public static void UseStudioServer(SceneObject systems, IStudioServerAddress server)
    {
        if (systems.GetComponent<OrviaSideloaderSystem>() is not { } sideloader) return;
        sideloader.masterCatalogMirrors.Clear();
        sideloader.studioContentServer = server;
    }

    /// <summary>The studio server's content address: its base address and "content".</summary>
    public static string StudioContentAddress(string serverUrl) => serverUrl.TrimEnd('/') + "/" + StudioContentPath;

    public static PrimaryCatalogMirror Mirror(string contentAddress) => new("local", contentAddress.Trim().TrimEnd('/'), PrimaryCatalogTemplate);
}
