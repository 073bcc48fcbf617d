/*
 * Covers lookup of text, bytes, textures, sprites and atlases by path below the content root, and
 * refusal of paths that lead out of it. The constructor fills one temporary folder with sample
 * files, puts a text file in a second one and points Resources.ContentRoot at the first. Each test
 * then asks Resources for paths relative to that root, and some add files or links of their own
 * first. LogCapture tells the two kinds of null apart: a missing resource is silent, while a
 * refused path or a damaged image is logged.
 */
using TestSupport;
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Tests.Device;

namespace Engine.Tests.Assets;

// The content root is process-wide, so everything that changes it lives in this one class.
[Collection(ProcessStateCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// Holds a real file that the refusal tests aim at, so a null there is not simply due to an
    /// absent target.
    /// </summary>
    private readonly TempFolder outside = new();
    private readonly TempFolder content;
    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the old root before the
    /// constructor replaces it.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;

    public ResourcesTests()
    {
        content = new TempFolder();
        Directory.CreateDirectory(content.File("StaticData"));
        File.WriteAllText(content.File("StaticData/Purchasables.json"), "{\"json\":true}");
        File.WriteAllText(content.File("StaticData/Notes.txt"), "text");
        // Three files share the name Both, so a lookup without an extension must choose: text
        // gives the .xml content, and a texture gives the .png.
        File.WriteAllText(content.File("StaticData/Both.xml"), "<xml/>");
        File.WriteAllText(content.File("StaticData/Both.bytes"), "bytes");
        File.WriteAllText(content.File("StaticData/Plain"), "no extension");
        File.WriteAllBytes(content.File("StaticData/Both.png"), PngEncoder.Encode(new Texture(1, 1, [1, 2, 3, 4])));
        File.WriteAllText(content.File("StaticData/Broken.png"), "not a png");
        File.WriteAllText(outside.File("secret.txt"), "outside");
        Resources.ContentRoot = content.Path;
    }

    public void Dispose()
    {
        // The root is put back before the folders are deleted, so the shared setting doesn't point
        // at a removed folder.
        Resources.ContentRoot = previousRoot;
        content.Dispose();
        outside.Dispose();
    }

    /// <summary>
    /// Covers a name found by adding an extension, a file that has none, a full name given with its
    /// extension, and backslashes, a leading "./" and a doubled slash, which all reach the same
    /// file.
    /// </summary>
    [Theory]
    [InlineData("StaticData/Purchasables", "{\"json\":true}")]
    [InlineData("StaticData/Notes", "text")]
    [InlineData("StaticData/Both", "<xml/>")]
    [InlineData("StaticData/Plain", "no extension")]
    [InlineData("StaticData/Notes.txt", "text")]
    [InlineData("StaticData\\Notes", "text")]
    [InlineData("./StaticData//Notes", "text")]
    public void Text_resolves_its_extension_in_probing_order(string path, string expected) =>
        Assert.Equal(expected, Resources.LoadText(path));

    [Fact]
    public void A_texture_prefers_the_png_and_decodes_it()
    {
        var texture = Resources.LoadTexture("StaticData/Both");
        Assert.NotNull(texture);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, texture.Pixels);
        // The texture's name is the last path segment, without folder or extension.
        Assert.Equal("Both", texture.Name);
    }

    [Fact]
    public void Missing_resources_give_null_and_log_nothing()
    {
        using var log = new LogCapture();
        Assert.Null(Resources.LoadText("StaticData/Absent"));
        Assert.Null(Resources.LoadBytes("Absent/Deeper"));
        // Notes exists, but only as .txt, so a texture lookup treats it as missing rather than
        // damaged.
        Assert.Null(Resources.LoadTexture("StaticData/Notes"));
        Assert.False(Resources.Exists("StaticData/Absent"));
        Assert.False(log.Contains("[Resources]"));
    }

    [Fact]
    public void A_damaged_image_is_logged_and_gives_null()
    {
        using var log = new LogCapture();
        Assert.Null(Resources.LoadTexture("StaticData/Broken"));
        Assert.True(log.Contains("[Resources] Could not read image \"StaticData/Broken\""));
    }

    /// <summary>
    /// Besides plain climbs with either slash, the list has a path that ends at the root itself
    /// ("StaticData/.."), rooted and drive-prefixed paths, an embedded null character, and paths
    /// that name nothing once trimmed or normalised.
    /// </summary>
    public static TheoryData<string> EscapingPaths() => new()
    {
        "../secret",
        "StaticData/../../secret",
        "..\\secret",
        "StaticData\\..\\..\\secret",
        "StaticData/..",
        "/etc/passwd",
        "\\etc\\passwd",
        "C:/Windows/win.ini",
        "C:secret",
        "StaticData/Notes\0.png",
        "",
        " ",
        "./",
    };

    [Theory]
    [MemberData(nameof(EscapingPaths))]
    public void Paths_that_could_leave_the_content_root_are_refused_and_logged(string path)
    {
        using var log = new LogCapture();
        Assert.Null(Resources.LoadText(path));
        Assert.Null(Resources.LoadBytes(path));
        Assert.False(Resources.Exists(path));
        Assert.True(log.Contains("[Resources] Refusing resource path"));
    }

    /// <summary>
    /// Tries the same existing file twice, by absolute path and by a path relative to the content
    /// root. The extension is left off, as probing would add .txt if the path were let through.
    /// </summary>
    [Fact]
    public void An_absolute_path_to_a_real_file_outside_the_root_is_refused()
    {
        Assert.Null(Resources.LoadText(outside.File("secret")));
        Assert.Null(Resources.LoadText(Path.GetRelativePath(content.Path, outside.File("secret"))));
    }

    /// <summary>
    /// Both file links and a folder link are tried, because a link can sit at any step of the path.
    /// On Windows, creating symbolic links can need extra rights, without which this test fails
    /// during setup.
    /// </summary>
    [Fact]
    public void Links_that_lead_out_of_the_content_root_are_refused_and_links_that_stay_inside_are_followed()
    {
        using var log = new LogCapture();
        Directory.CreateDirectory(outside.File("folder"));
        File.WriteAllBytes(outside.File("folder/stolen.png"), PngEncoder.Encode(new Texture(1, 1, [9, 9, 9, 9])));
        File.CreateSymbolicLink(content.File("StaticData/Linked.txt"), outside.File("secret.txt"));
        Directory.CreateSymbolicLink(content.File("Out"), outside.File("folder"));
        File.CreateSymbolicLink(content.File("StaticData/Alias.txt"), content.File("StaticData/Notes.txt"));
        Directory.CreateDirectory(content.File("Atlases"));
        File.CreateSymbolicLink(content.File("Atlases/stolen.png"), outside.File("folder/stolen.png"));

        Assert.Null(Resources.LoadText("StaticData/Linked"));
        Assert.Null(Resources.LoadBytes("Out/stolen.png"));
        Assert.Null(Resources.LoadTexture("Out/stolen"));
        Assert.Null(Resources.LoadSpriteAtlas("Out"));
        // Atlases is a real folder inside the root, so the atlas itself loads; only its linked
        // image is left out, giving an empty atlas rather than null.
        Assert.Empty(Resources.LoadSpriteAtlas("Atlases")!.Sprites);
        Assert.True(log.Contains("[Resources] Refusing resource path \"StaticData/Linked\": a symbolic link along it leads out of the content folder"));
        Assert.Equal("text", Resources.LoadText("StaticData/Alias"));
    }

    /// <summary>
    /// An atlas path can name an image with a .json beside it (Main) or a folder of separate images
    /// (Cards), where each sprite takes its file's name. Main is 2×1 pixels, hence 8 bytes, and its
    /// sprite covers the right pixel, so Rect.X is 1.
    /// </summary>
    [Fact]
    public void Sprites_and_atlases_load_by_resource_path_from_a_packed_image_or_a_folder()
    {
        Directory.CreateDirectory(content.File("Atlases/Cards"));
        File.WriteAllBytes(content.File("Atlases/Cards/back.png"), PngEncoder.Encode(new Texture(1, 1, [1, 2, 3, 4])));
        File.WriteAllBytes(content.File("Atlases/Main.png"), PngEncoder.Encode(new Texture(2, 1, new byte[8])));
        File.WriteAllText(content.File("Atlases/Main.json"), """{ "sprites": [ { "name": "cards", "rect": [1, 0, 1, 1] } ] }""");
        File.WriteAllText(content.File("StaticData/Both.json"), """{ "pivot": [0, 0] }""");

        Assert.Equal(System.Numerics.Vector2.Zero, Resources.LoadSprite("StaticData/Both")!.Pivot);
        Assert.Equal(1f, Resources.LoadSpriteAtlas("Atlases/Main")!.GetSprite("cards")!.Rect.X);
        Assert.Equal(["back"], Resources.LoadSpriteAtlas("Atlases/Cards")!.Sprites.Select(s => s.Name));
        Assert.Null(Resources.LoadSpriteAtlas("Atlases/None"));
        Assert.Null(Resources.LoadSpriteAtlas("../" + Path.GetFileName(outside.Path)));
    }
}
