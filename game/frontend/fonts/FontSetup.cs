/*
 * Turns a character set into a three-entry fallback chain and outline values for one primary font.
 * SetCharacterSet picks the paths and the property list, loads the fonts and passes both to Apply,
 * which changes the shared font asset and material in place. Labels already on screen need a
 * refresh afterwards, which FontSystem does once it has gone through its setups.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Text;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// One primary font and what it needs per character set: the asset paths of its fallback fonts and the
/// outline material's values. Applying a set replaces the primary font's fallback list whole.
/// </summary>
public sealed class FontSetup
{
    public FontAsset? fontAsset;
    public string? fontAsset_latin_string;
    public string? fontAsset_cyrillic_string;
    /// <summary>
    /// Last in the chain of every set, so it is consulted only for glyphs the script fonts lack.
    /// </summary>
    public string? fontAsset_currencies_string;
    public string? fontAsset_korean_string;
    public string? fontAsset_japanese_string;
    public string? fontAsset_chineseSimplified_string;
    public string? fontAsset_chineseTraditional_string;
    public Material? outlineMaterial;
    public List<MaterialPropertyPair> materialProperties_latin = [];
    public List<MaterialPropertyPair> materialProperties_cyrillic = [];
    public List<MaterialPropertyPair> materialProperties_korean = [];
    public List<MaterialPropertyPair> materialProperties_japanese = [];
    public List<MaterialPropertyPair> materialProperties_chineseSimplified = [];
    public List<MaterialPropertyPair> materialProperties_chineseTraditional = [];

    public void SetCharacterSet(CharacterSet set)
    {
        // Picks the second fallback; korean, for example, ends up as Latin, Korean, Currencies.
        var (second, properties) = set switch
        {
            CharacterSet.latin => (fontAsset_cyrillic_string, materialProperties_latin),
            CharacterSet.cyrillic => (fontAsset_latin_string, materialProperties_cyrillic),
            CharacterSet.korean => (fontAsset_korean_string, materialProperties_korean),
            CharacterSet.japanese => (fontAsset_japanese_string, materialProperties_japanese),
            CharacterSet.chineseSimplified => (fontAsset_chineseSimplified_string, materialProperties_chineseSimplified),
            CharacterSet.chineseTraditional => (fontAsset_chineseTraditional_string, materialProperties_chineseTraditional),
            _ => ((string?)null, (List<MaterialPropertyPair>?)null),
        };
        // A value outside the enum changes nothing: the earlier chain and outline stay.
        if (properties is null) return;
        // Cyrillic swaps the first two entries, so its own font wins for glyphs both contain.
        var first = set == CharacterSet.cyrillic ? fontAsset_cyrillic_string : fontAsset_latin_string;
        Apply([LoadFont(first), LoadFont(second), LoadFont(fontAsset_currencies_string)], properties);
    }

    /// <summary>A path that does not load gives an empty entry.</summary>
    public static FontAsset? LoadFont(string? projectPath) => AssetPath.Load(projectPath, Resources.LoadFont);

    private void Apply(List<FontAsset?> fallbacks, List<MaterialPropertyPair> properties)
    {
        if (fontAsset is not null) fontAsset.Fallbacks = fallbacks;
        if (outlineMaterial is null) return;
        // Only listed properties are written; one missing from this set's list keeps its previous
        // value.
        foreach (var pair in properties) outlineMaterial.SetFloat(pair.name, pair.value);
    }
}
