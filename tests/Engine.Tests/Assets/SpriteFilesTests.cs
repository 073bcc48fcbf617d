/*
 * Checks how sprites, atlases and textures are built from image files, their optional .json
 * neighbours and raw PNG bytes. Each test writes what it needs into its own BundleFolder, then
 * loads it by full path through SpriteFiles, or from memory through TextureLoader. Bad metadata
 * costs only the setting or sprite it describes, while unreadable image bytes give null; both are
 * logged.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Tests.Device;

namespace Engine.Tests.Assets;

public sealed class SpriteFilesTests : IDisposable
{
    private readonly BundleFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_png_without_json_is_a_whole_image_sprite_with_the_defaults()
    {
        folder.Image("icon.png", 6, 3);
        var sprite = SpriteFiles.LoadSprite(Path.Combine(folder.Root, "icon.png"))!;
        Assert.Equal(("icon", 6f, 3f, new Vector2(0.5f, 0.5f), 100f, true), (sprite.Name, sprite.Rect.Width, sprite.Rect.Height, sprite.Pivot, sprite.PixelsPerUnit, sprite.Border.IsZero));
    }

    /// <summary>
    /// The cases are a pivot with one number instead of two, a border with a negative side, and
    /// text that isn't JSON. Each still yields a sprite with the centred pivot and zero border.
    /// </summary>
    [Theory]
    [InlineData("""{ "pivot": [1] }""", "the pivot of \"icon\" must be [x, y]")]
    [InlineData("""{ "border": [1, 2, -3, 4] }""", "the border of \"icon\" must be")]
    [InlineData("{ broken", "Could not read")]
    public void Bad_sprite_metadata_is_logged_and_the_defaults_are_used(string json, string message)
    {
        using var log = new LogCapture();
        folder.Image("icon.png", 2, 2);
        folder.Write("icon.json", json);
        var sprite = SpriteFiles.LoadSprite(Path.Combine(folder.Root, "icon.png"))!;
        Assert.Equal((new Vector2(0.5f, 0.5f), true), (sprite.Pivot, sprite.Border.IsZero));
        Assert.True(log.Contains(message), message);
    }

    [Fact]
    public void An_atlas_sprite_outside_its_image_is_skipped_and_the_rest_load()
    {
        using var log = new LogCapture();
        folder.Image("sheet.png", 8, 8);
        // "out" starts at 4 and is 8 wide, so it would end at 12 in an image of 8; "in" fills the
        // image exactly and is allowed.
        folder.Write("sheet.json", """{ "sprites": [ { "name": "in", "rect": [0, 0, 8, 8] }, { "name": "out", "rect": [4, 4, 8, 8] } ] }""");
        var atlas = SpriteFiles.LoadAtlas(Path.Combine(folder.Root, "sheet"), "sheet")!;
        Assert.Equal(["in"], atlas.Sprites.Select(s => s.Name));
        Assert.True(log.Contains("sprite \"out\" needs a name and a rectangle inside the 8×8 image"));
    }

    [Fact]
    public void Textures_come_from_downloaded_png_bytes_and_damaged_bytes_are_logged()
    {
        var bytes = PngEncoder.Encode(new Texture(2, 1, [1, 2, 3, 4, 5, 6, 7, 8]));
        var texture = TextureLoader.FromBytes(bytes, "download");
        Assert.Equal(("download", 2), (texture!.Name, texture.Width));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, texture.Pixels);
        using var log = new LogCapture();
        // Twenty bytes end inside the PNG header chunk, after the width and before the height, so
        // the size can't be read.
        Assert.Null(TextureLoader.FromBytes(bytes.AsSpan(0, 20), "cut"));
        Assert.True(log.Contains("[TextureLoader] Could not read image \"cut\""));
    }
}
