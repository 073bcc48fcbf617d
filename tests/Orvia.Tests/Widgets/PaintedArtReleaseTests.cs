using Engine.Assets;
using Engine.Mathematics;
using Orvia.Frontend;

namespace Orvia.Tests.Widgets;

/// <summary>
/// Art painted in code may have its memory pixels dropped once the renderer holds its copy: painted
/// again, it must be the very picture first painted (a currency icon with its rim, not without).
/// </summary>
public sealed class PaintedArtReleaseTests
{
    public static TheoryData<string> Art => ["currency icon", "shop face", "god rays", "play icon", "painted shape", "airport map", "map icon"];

    private static Sprite Paint(string art) => art switch
    {
        "currency icon" => CurrencyIcons.For("cash", 40f),
        "shop face" => ShopFacePainter.Sprite(93f, 41f, 9f, new Color(0.2f, 0.4f, 0.9f), new Color(0.5f, 0.8f, 1f)),
        "god rays" => GodRayArt.Rays(1),
        "play icon" => BoostScreenIcons.Play,
        "airport map" => MapPictureTemplate.Picture,
        "map icon" => MapIconSprites.Ring,
        _ => CurrencyIconPainter.PaintShape("test triangle", p => p.X < p.Y ? new Color(0.9f, 0.3f, 0.1f) : null, 32),
    };

    [Theory]
    [MemberData(nameof(Art))]
    public void Painted_art_dropped_after_upload_paints_again_the_same(string art)
    {
        var texture = Paint(art).Texture;
        var painted = (byte[])texture.Pixels.Clone();

        Assert.True(texture.ReleasePixels(), $"{art} keeps its pixels");

        Assert.Equal(painted, texture.Pixels);
    }
}
