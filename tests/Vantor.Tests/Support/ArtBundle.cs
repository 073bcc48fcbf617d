using Engine.Assets;
using Engine.Assets.Png;

namespace Vantor.Tests.Support;

/// <summary>
/// A real bundle folder "art" listed by the manifest bundle: sprites of distinct sizes (so a test can tell
/// which one is shown by its width) and an atlas "icons" holding "coin".
/// </summary>
public static class ArtBundle
{
    public const string ID = "art";

    public static readonly IReadOnlyDictionary<string, int> SpriteSides = new Dictionary<string, int>
    {
        ["sun"] = 2, ["moon"] = 3, ["star"] = 5, ["cloud"] = 6, ["rain"] = 7,
    };

    public static void WriteTo(ContentFolder content)
    {
        content.With("Bundles/Android/bundle.json", """{ "assets": [ { "name": "AssetBundleManifest", "type": "manifest", "file": "manifest.json" } ] }""");
        content.With("Bundles/Android/manifest.json", $$"""{ "bundles": [ { "id": "{{ID}}", "dependencies": [] } ] }""");
        var sprites = string.Join(",", SpriteSides.Keys.Select(name => $$"""{ "name": "{{name}}", "type": "sprite", "file": "{{name}}.png" }"""));
        content.With($"Bundles/{ID}/bundle.json", $$"""{ "assets": [ {{sprites}}, { "name": "icons", "type": "atlas", "file": "icons" } ] }""");
        var folder = Path.Combine(content.Root, "Bundles", ID);
        foreach (var (name, side) in SpriteSides) File.WriteAllBytes(Path.Combine(folder, name + ".png"), Png(side));
        Directory.CreateDirectory(Path.Combine(folder, "icons"));
        File.WriteAllBytes(Path.Combine(folder, "icons", "coin.png"), Png(4));
    }

    /// <summary>The asset loader and the bundle system over the folder, started and ready.</summary>
    public static AssetBundleSystem Start(EngineFixture fixture)
    {
        fixture.Add<LocalAssetLoader>();
        var bundles = fixture.Add<AssetBundleSystem>();
        Assert.True(fixture.Host.RunUntil(() => bundles.systemStatus == SystemStatus.ready));
        return bundles;
    }

    private static byte[] Png(int side) => PngEncoder.Encode(new Texture(side, side, new byte[side * side * 4]));
}
