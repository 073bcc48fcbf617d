/*
 * Checks how FontSystem picks a character set for a locale and applies it to fonts and labels. The
 * constructor configures the component on an inactive object with a known primary font and real
 * fallback files; tests then call SetCharacterSet directly or run the full start.
 * Resources.ContentRoot is static, so it is saved first and restored in Dispose.
 */
using Engine.Assets;
using Engine.Text;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Shell;

public sealed class FontSystemTests : IDisposable
{
    private readonly EngineScope engine = new();
    private readonly LogCapture log = new();
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly FontAsset primary = new("DejaVuSans", "Test Body");
    private readonly FontSystem system;

    public FontSystemTests()
    {
        Resources.ContentRoot = RepositoryContent.Root;
        var holder = new Engine.Scenes.SceneObject("Fonts");
        // Stays inactive while its fields are filled in; only the start test switches it on.
        holder.SetActive(false);
        system = holder.AddComponent<FontSystem>();
        // "ru-RU" is listed twice on purpose: the lookup must stop at the first pair, cyrillic.
        system.localeCharacterSetPairs = [new("ko-KR", CharacterSet.korean), new("ru-RU", CharacterSet.cyrillic), new("ru-RU", CharacterSet.latin)];
        system.fonts = GameFonts.CreateSetups();
        system.fonts[0].fontAsset = primary;
        system.fonts[0].outlineMaterial = new Engine.Rendering.Material(Engine.Rendering.MaterialShaders.UIDefault);
        system.fonts[0].materialProperties_korean = [new("_OutlineWidth", 0.1f)];
    }

    public void Dispose()
    {
        engine.Dispose();
        log.Dispose();
        Resources.ContentRoot = previousRoot;
    }

    /// <summary>
    /// Matching is case-sensitive, so "ko-kr" misses the "ko-KR" pair and falls to latin, just as
    /// an unknown locale does.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", CharacterSet.korean)]
    [InlineData("ko-kr", CharacterSet.latin)]
    [InlineData("ru-RU", CharacterSet.cyrillic)]
    [InlineData("xx-XX", CharacterSet.latin)]
    public void The_first_exactly_matching_pair_gives_the_set_else_the_default(string locale, CharacterSet expected) =>
        Assert.Equal(expected, system.CharacterSetFor(locale));

    [Fact]
    public void A_set_replaces_the_whole_fallback_list_and_sets_the_outline()
    {
        system.SetCharacterSet(CharacterSet.korean);
        Assert.Equal(["DejaVuSans", "NotoSansCJKkr-Regular", "DejaVuSans"], primary.Fallbacks.Select(f => f?.FaceName));
        Assert.Equal(0.1f, system.fonts[0].outlineMaterial!.GetFloat("_OutlineWidth"));

        // Applied on top of korean: the count stays at three and the CJK face is gone, so the list
        // is replaced and not appended to.
        system.SetCharacterSet(CharacterSet.latin);
        Assert.Equal(3, primary.Fallbacks.Count);
        Assert.DoesNotContain(primary.Fallbacks, f => f?.FaceName.Contains("CJK") == true);
        Assert.Equal("DejaVuSans", primary.ChainName);
    }

    [Fact]
    public void A_font_file_that_does_not_load_leaves_an_empty_entry()
    {
        system.fonts[0].fontAsset_korean_string = "Assets/Fonts/Resources/Fonts/Missing.asset";
        system.SetCharacterSet(CharacterSet.korean);
        // The failed font keeps its slot as null, so the entry after it does not shift.
        Assert.Null(primary.Fallbacks[1]);
    }

    [Fact]
    public void Starting_applies_the_current_locales_set_to_every_label_and_logs_it()
    {
        var label = UIObject.Create("Greeting").AddComponent<Label>();
        label.FontAsset = primary;
        // The language is loaded before the system starts, since the current locale decides the
        // set.
        LocalizationSystem.localizer.LoadLanguage("ko-KR", new Dictionary<HashedString, string>());
        system.SceneObject.SetActive(true);

        system.InitializeSystem();

        Assert.Equal(SystemStatus.ready, system.systemStatus);
        // DejaVuSans is the primary face and also two of the fallbacks, yet is named once: repeats
        // are dropped.
        Assert.Equal("DejaVuSans|NotoSansCJKkr-Regular", label.Font);
        Assert.True(log.Contains("[FontSystem] Initializing with the korean char. set for the locale \"ko-KR\""));
    }
}
