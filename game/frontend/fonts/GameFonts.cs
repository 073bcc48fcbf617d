using Engine.Assets;
using Engine.Text;

namespace Orvia.Frontend;

/// <summary>
/// The game's primary fonts, loaded once and shared by every label that uses them, so the font system's
/// fallback lists reach them all; and the font system's shipped settings.
/// </summary>
public static class GameFonts
{
    public const string BodyPath = "Fonts/Body";
    public const string TitlePath = "Fonts/Title";

    private static FontAsset? body;
    private static FontAsset? title;

    public static FontAsset Body => body ??= Resources.LoadFont(BodyPath) ?? new FontAsset("", BodyPath);

    public static FontAsset Title => title ??= Resources.LoadFont(TitlePath) ?? new FontAsset("", TitlePath);

    /// <summary>Project paths of the fallback fonts, as the font settings name them.</summary>
    private const string Folder = "Assets/Fonts/Resources/Fonts/";

    public static readonly IReadOnlyList<LocaleCharacterSetPair> LocalePairs =
    [
        new("en-US", CharacterSet.latin), new("en-GB", CharacterSet.latin), new("de-DE", CharacterSet.latin),
        new("fr-FR", CharacterSet.latin), new("es-ES", CharacterSet.latin), new("it-IT", CharacterSet.latin),
        new("pt-BR", CharacterSet.latin), new("ru-RU", CharacterSet.cyrillic), new("uk-UA", CharacterSet.cyrillic),
        new("ko-KR", CharacterSet.korean), new("ja-JP", CharacterSet.japanese),
        new("zh-CN", CharacterSet.chineseSimplified), new("zh-Hans", CharacterSet.chineseSimplified),
        new("zh-TW", CharacterSet.chineseTraditional), new("zh-Hant", CharacterSet.chineseTraditional),
    ];

    /// <summary>The font system's settings for both primary fonts.</summary>
    public static List<FontSetup> CreateSetups() => [Setup(Body), Setup(Title)];

    private static FontSetup Setup(FontAsset primary) => new()
    {
        fontAsset = primary,
        fontAsset_latin_string = Folder + "Latin.asset",
        fontAsset_cyrillic_string = Folder + "Cyrillic.asset",
        fontAsset_currencies_string = Folder + "Currencies.asset",
        fontAsset_korean_string = Folder + "Korean.asset",
        fontAsset_japanese_string = Folder + "Japanese.asset",
        fontAsset_chineseSimplified_string = Folder + "ChineseSimplified.asset",
        fontAsset_chineseTraditional_string = Folder + "ChineseTraditional.asset",
    };
}
