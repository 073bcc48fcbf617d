using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>The card rarities a goal's pull guarantees, one widget each.</summary>
public partial class GoalDetailsPopup
{
    public List<SceneObject> guaranteedRewardWidgets = [];
    public List<Label> guaranteedRewardLabels = [];
    public List<Image> guaranteedRarityFaces = [];

    /// <summary>Tiers that are no card rarity a pull can guarantee.</summary>
    private static readonly string[] notRarities = ["common", "upgradeCurrency", "cash", "diamonds", "point"];
    private static readonly string[] rarityOrder = ["common", "rare", "epic", "legendary", "unique"];

    /// <summary>Rarity colours by index: rare 1, epic 2, legendary 3, unique 4.</summary>
    public static readonly Engine.Mathematics.Color[] RarityColours =
    [
        Engine.Mathematics.Color.FromBytes(150, 160, 176), Engine.Mathematics.Color.FromBytes(40, 150, 230),
        Engine.Mathematics.Color.FromBytes(160, 90, 230), Engine.Mathematics.Color.FromBytes(255, 170, 20),
        Engine.Mathematics.Color.FromBytes(230, 60, 120),
    ];

    /// <summary>
    /// Shows each guaranteed tier of at least one card on the next widget, in order. Data naming more
    /// tiers than there are widgets is logged once and the extra tiers are skipped.
    /// </summary>
    public void ShowGuaranteedTiers(IEnumerable<(string tier, int amount)> tiers)
    {
        var next = 0;
        var skipped = 0;
        foreach (var (tier, amount) in tiers)
        {
            if (notRarities.Contains(tier) || amount < 1) continue;
            if (next >= guaranteedRewardWidgets.Count)
            {
                skipped++;
                continue;
            }

            var rarity = Array.IndexOf(rarityOrder, tier);
            // After the entries of the other rewards, which are made before the guarantees are known.
            guaranteedRewardWidgets[next].SetAsLastSibling();
            guaranteedRewardWidgets[next].SetActive(true);
            if (next < guaranteedRewardLabels.Count)
            {
                OwnedFacilityView.SetText(guaranteedRewardLabels[next], OwnedFacilityView.Localize("shop/x_number_guaranteed", new Vantor.NumberReplacer { ["number"] = amount }));
            }

            if (next < guaranteedRarityFaces.Count && rarity > 0) guaranteedRarityFaces[next].Color = RarityColours[rarity];
            next++;
        }

        if (skipped > 0)
        {
            Log.Error($"[GoalDetailsPopup] The goal \"{goalController?.model?.id}\" guarantees {next + skipped} card tiers but the popup has {guaranteedRewardWidgets.Count} widgets; {skipped} skipped");
        }
    }
}
