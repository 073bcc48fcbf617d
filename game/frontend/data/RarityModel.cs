/*
 * Carries one rarity table row; FrontendDataSystem skips rows with no id.
 */
using Vantor;

namespace Orvia.Frontend;

public class RarityModel
{
    public HashedString? id;
    public string? nameLocalizationKey;
    public string? colorHexCode;
}
