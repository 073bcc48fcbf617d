/*
 * Checks how a font face and its fallbacks become one name joined by "|", how such a name is split
 * again, and how a label combines it with its bold style.
 */
using Engine.Text;

namespace Engine.Tests.Text;

public class FontAssetTests
{
    [Fact]
    public void The_chain_names_the_face_then_each_loaded_fallback_once()
    {
        var latin = new FontAsset("DejaVuSans");
        var korean = new FontAsset("NotoSansCJKkr-Regular");
        // The list holds a null, a repeat and a fallback with the same face as the font itself;
        // none of them may add to the chain.
        var body = new FontAsset("DejaVuSans", "Body") { Fallbacks = [latin, null, korean, latin] };
        Assert.Equal("DejaVuSans|NotoSansCJKkr-Regular", body.ChainName);

        // Set after ChainName was first read, so an outdated name would show.
        body.Fallbacks = [latin, null, latin];
        Assert.Equal("DejaVuSans", body.ChainName);
    }

    [Theory]
    [InlineData(null, null, "")]
    [InlineData("DejaVuSans", "DejaVuSans", "")]
    [InlineData("|Noto", null, "Noto")]
    [InlineData("A|B||C", "A", "B,C")]
    public void A_chain_name_splits_into_the_face_and_its_fallbacks(string? chain, string? face, string fallbacks)
    {
        // Empty parts are dropped from the fallbacks, but an empty first part means that there is
        // no face: "|Noto" gives null and Noto.
        var (parsedFace, parsedFallbacks) = FontAsset.SplitChain(chain);
        Assert.Equal(face, parsedFace);
        Assert.Equal(fallbacks, string.Join(",", parsedFallbacks));
    }

    [Fact]
    public void A_label_with_a_font_asset_draws_with_its_current_chain_and_keeps_bold()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var label = Engine.UI.UIObject.Create("Label").AddComponent<Engine.UI.Label>();
        label.Font = FontStyles.Bold(null);
        var font = new FontAsset("DejaVuSans");
        label.FontAsset = font;
        Assert.Equal("DejaVuSans:bold", label.Font);

        font.Fallbacks = [new FontAsset("NotoSansCJKjp-Regular")];
        label.RefreshFontAsset();
        // The bold mark stays once, at the end of the whole chain.
        Assert.Equal("DejaVuSans|NotoSansCJKjp-Regular:bold", label.Font);
    }
}
