/*
 * Checks which addresses the sprite downloader accepts, what limits it sets on an answer and what
 * it logs on refusal. A scripted message handler sits under the HttpClient, so web answers come
 * from the test itself and requests can be counted. Most tests go through the Download helper,
 * which starts a download and runs engine frames until the callback answers. Addresses with the
 * asset scheme are read from the temporary content folder instead, through the asset loader that
 * the constructor waits for.
 */
using System.Net;
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.UITools;

public sealed class SpriteDownloadTests : EngineFixture
{
    private readonly ContentFolder content = new();
    private readonly ScriptedHandler handler = new();

    public SpriteDownloadTests()
    {
        AddLoader(l => l.startDelay = 0);
        Add<LocalAssetLoader>();
        Assert.True(Host.RunUntil(() => AssetLoader.instance?.systemStatus == SystemStatus.ready));
    }

    public override void Dispose()
    {
        // The engine is shut down before the folder that its asset loader reads from is disposed.
        base.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// The buffer holds four bytes per pixel, so a 3×2 picture needs 24.
    /// </summary>
    private static byte[] Png(int width, int height) => PngEncoder.Encode(new Texture(width, height, new byte[width * height * 4]));

    /// <summary>
    /// Each downloader gets its own HttpClient over the one shared handler, so Answer, Hang and
    /// Requests apply to whichever downloader a test uses.
    /// </summary>
    private SpriteDownloader Downloader(SpriteDownloadSettings? settings = null) => new(new HttpClient(handler), settings);

    /// <summary>Runs frames until the callback has answered; the answer, or a failure when it never came.</summary>
    private Sprite? Download(string url, SpriteDownloader? downloader = null)
    {
        // A separate flag is needed because null is a valid answer: it is how a refused or failed
        // download reports back.
        var answered = false;
        Sprite? sprite = null;
        Vantor.UITools.DownloadSprite(url, s => { answered = true; sprite = s; }, downloader ?? Downloader());
        Assert.True(Host.RunUntil(() => answered, 2000), "the download never answered");
        return sprite;
    }

    [Fact]
    public void A_web_picture_arrives_as_a_centred_sprite_over_the_whole_texture()
    {
        handler.Answer = _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Png(3, 2)) };

        var sprite = Download("https://pictures.example/letter.png");

        Assert.NotNull(sprite);
        Assert.Equal((3f, 2f), (sprite!.Rect.Width, sprite.Rect.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
    }

    [Theory]
    [InlineData("http://pictures.example/letter.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://pictures.example/letter.png")]
    [InlineData("letter.png")]
    public void Only_https_addresses_are_fetched(string url)
    {
        Assert.Null(Download(url));
        // A count of zero shows that the refusal came before any request was sent.
        Assert.Equal(0, handler.Requests);
        Assert.True(Log.Contains("[UITools] Refusing to download", LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_over_the_size_limit_is_abandoned(bool announcesLength)
    {
        // The 600 added bytes alone exceed the limit of 512, so the case does not depend on how
        // small the encoded picture is.
        var body = Png(2, 2).Concat(new byte[600]).ToArray();
        handler.Answer = _ => new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = announcesLength ? new ByteArrayContent(body) : new StreamContent(new UnannouncedStream(body)),
        };

        Assert.Null(Download("https://pictures.example/big.png", Downloader(new SpriteDownloadSettings { maxResponseBytes = 512 })));
        Assert.True(Log.Contains("larger than 512 bytes", LogLevel.Error));
    }

    [Fact]
    public void A_picture_with_a_side_over_the_limit_is_refused_before_decoding()
    {
        // Only the width of 40 is over the limit of 32; the height of 8 is within it, so one side
        // is enough to refuse the picture.
        handler.Answer = _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Png(40, 8)) };

        Assert.Null(Download("https://pictures.example/wide.png", Downloader(new SpriteDownloadSettings { maxTextureSide = 32 })));
        Assert.True(Log.Contains("40×8, larger than 32 pixels a side", LogLevel.Error));
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        handler.Hang = true;
        var downloader = Downloader(new SpriteDownloadSettings { timeout = TimeSpan.FromMilliseconds(50) });

        // Awaited directly, without running frames: the fetch reports failure as an error text
        // beside a null texture and does not throw.
        var (texture, error) = await downloader.FetchAsync(new Uri("https://pictures.example/slow.png"));

        Assert.Null(texture);
        Assert.StartsWith("no answer within", error);
    }

    /// <summary>
    /// The body is the same in both rows. The first fails on its status, the second has a good
    /// status and fails only because its content is not a PNG.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.NotFound, "404")]
    [InlineData(HttpStatusCode.OK, "not a PNG picture")]
    public void Errors_and_answers_that_are_no_picture_deliver_nothing(HttpStatusCode status, string logged)
    {
        handler.Answer = _ => new HttpResponseMessage(status) { Content = new StringContent("<html>") };

        Assert.Null(Download("https://pictures.example/missing.png"));
        Assert.True(Log.Contains(logged, LogLevel.Error));
    }

    [Theory]
    [InlineData("asset://Letters/welcome")]
    [InlineData("ASSET://Letters/welcome")]
    public void An_asset_address_loads_the_applications_own_sprite_whatever_the_case_of_its_scheme(string url)
    {
        Directory.CreateDirectory(Path.Combine(content.Root, "Letters"));
        // The file carries the .png extension but the address does not; the loader has to find one
        // from the other.
        File.WriteAllBytes(Path.Combine(content.Root, "Letters", "welcome.png"), Png(4, 4));

        Assert.NotNull(Download(url));
        Assert.Equal(0, handler.Requests);
    }

    [Theory]
    [InlineData("asset://../outside")]
    [InlineData("asset:///etc/passwd")]
    public void An_asset_address_that_would_leave_the_content_folder_is_refused(string url)
    {
        Assert.Null(Download(url));
        Assert.True(Log.Contains("[UITools] Refusing asset address", LogLevel.Error));
    }

    private sealed class ScriptedHandler : HttpMessageHandler
    {
        public Func<HttpRequestMessage, HttpResponseMessage> Answer { get; set; } = _ => new HttpResponseMessage(HttpStatusCode.NotFound);

        public bool Hang { get; set; }

        public int Requests { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Counted before the wait, so a request that hangs is included too.
            Requests++;
            // The infinite wait ends only through the token, so the downloader's timeout must
            // cancel it.
            if (Hang) await Task.Delay(Timeout.Infinite, cancellationToken);
            var response = Answer(request);
            response.RequestMessage = request;
            return response;
        }
    }

    /// <summary>A body whose length is not known up front, as a chunked answer's.</summary>
    private sealed class UnannouncedStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length only for a seekable stream, so this leaves the
        /// Content-Length header unset.
        /// </summary>
        public override bool CanSeek => false;
    }
}
