using Engine.Scenes;
using Vantor.Sideloading;

namespace Orvia.Frontend;

/// <summary>
/// Points the game's sideloader at a content server. The server's content address is the mirror's
/// bucket (its port changes from run to run), and the primary catalog lies at its root.
/// </summary>
public static class OrviaContentServer
{
    public const string PrimaryCatalogTemplate = "{bucket}/catalog.xml?r={random}";

    /// <summary>Sets the one mirror; a missing or unusable address leaves the sideloader without mirrors.</summary>
    public static void Configure(SceneObject systems, string? contentAddress)
    {
        if (systems.GetComponent<OrviaSideloaderSystem>() is not { } sideloader) return;
        sideloader.masterCatalogMirrors.Clear();
        if (string.IsNullOrWhiteSpace(contentAddress)) return;
        sideloader.masterCatalogMirrors.Add(new PrimaryCatalogMirror("local", contentAddress.TrimEnd('/'), PrimaryCatalogTemplate));
    }
}
