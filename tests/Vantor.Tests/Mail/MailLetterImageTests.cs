/*
 * Checks that a letter's image is loaded from a real PNG in a temporary content folder, and that
 * early requests are all answered and later ones come from the cache.
 */
using Engine.Assets;
using Engine.Assets.Png;
using Vantor.Tests.Support;

namespace Vantor.Tests.Mail;

public sealed class MailLetterImageTests : EngineFixture
{
    private readonly ContentFolder content = new();

    public MailLetterImageTests()
    {
        AddLoader(l => l.startDelay = 0);
        Add<LocalAssetLoader>();
        Assert.True(Host.RunUntil(() => AssetLoader.instance?.systemStatus == SystemStatus.ready));
        Directory.CreateDirectory(Path.Combine(content.Root, "Letters"));
        // Four by two pixels at four bytes each make the 32 bytes; the width of 4 identifies the
        // image later.
        File.WriteAllBytes(Path.Combine(content.Root, "Letters", "header.png"), PngEncoder.Encode(new Texture(4, 2, new byte[4 * 2 * 4])));
    }

    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }

    [Fact]
    public void A_letter_image_loads_for_every_early_request_and_then_answers_from_the_cache_at_once()
    {
        var letter = new MailLetter { textureURLs = new() { ["header"] = "asset://Letters/header" } };
        var answers = new List<Sprite?>();

        letter.RequestSprite("header", answers.Add);
        // Asked again before any frame has run, so the first load is still pending, and both
        // callbacks have to be answered.
        letter.RequestSprite("header", answers.Add);
        Assert.True(Host.RunUntil(() => answers.Count == 2, 2000), "the image never loaded");
        // No frame runs after this request, so a third answer can only have come at once.
        letter.RequestSprite("header", answers.Add);

        Assert.Equal(3, answers.Count);
        Assert.All(answers, sprite => Assert.Equal(4f, sprite!.Rect.Width));
        Assert.Same(answers[2], letter.sprites["header"]);
    }
}
