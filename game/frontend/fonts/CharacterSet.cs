namespace Orvia.Frontend;

/// <summary>The scripts the game's fonts are arranged for.</summary>
public enum CharacterSet
{
    latin = 0,
    cyrillic = 1,
    korean = 2,
    japanese = 3,
    chineseSimplified = 4,
    chineseTraditional = 5,
}

/// <summary>Which character set a locale (a culture name as the localiser reports it, e.g. "en-US") uses.</summary>
public readonly record struct LocaleCharacterSetPair(string locale, CharacterSet characterSet);

/// <summary>A float property of the outline material and its value for one character set.</summary>
public readonly record struct MaterialPropertyPair(string name, float value);
