using Engine.Assets;
using Engine.Mathematics;
using Vantor;

namespace Vantor.Tests.Assets;

public sealed class BundledSpriteAtlasCutTests
{
    private static byte[] Sheet()
    {
        var pixels = new byte[4 * 2 * 4];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
        return pixels;
    }

    /// <summary>
    /// A sprite cut out of a sheet whose pixels were both dropped after upload is cut again, through the
    /// sheet read again, to the same region.
    /// </summary>
    [Fact]
    public void A_cut_sprite_dropped_after_upload_is_cut_again_from_the_sheet_read_again()
    {
        var sheet = new Texture(4, 2, Sheet(), "sheet").WithPixelSource(Sheet);
        var atlas = new BundledSpriteAtlas(new SpriteAtlas("atlas", [new Sprite(sheet, new Rect(2, 0, 2, 2), name: "right")]));
        var cut = ((ISpriteAtlas<Texture>)atlas).GetSprite("right")!;
        var expected = (byte[])cut.Pixels.Clone();

        Assert.True(cut.ReleasePixels());
        Assert.True(sheet.ReleasePixels());

        Assert.Equal(expected, cut.Pixels);
        Assert.Equal(new byte[] { 8 * 7, 9 * 7, 10 * 7, 11 * 7 }, cut.Pixels[..4]);
    }
}
