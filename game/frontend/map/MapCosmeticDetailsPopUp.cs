/*
 * Shows one rank row of a map cosmetic in a tooltip placed at the cosmetic's position. OnStart
 * reads the model, rank index and position from the arguments, fills the texts, price and rewards
 * if the index is valid, and then places the content. Labels and containers are assigned from
 * outside, and missing ones are skipped. The texts are written once, with no refresh while the
 * popup is open.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// "popup_cosmetic_detail": a tooltip beside a placed cosmetic whose next rank is still locked. It names the next
/// rank, its level out of the cosmetic's ranks, the airport rank it needs, its price and its rewards, and stands
/// next to the cosmetic inside its two limit markers.
/// </summary>
public class MapCosmeticDetailsPopUp : UIEntityView
{
    /// <summary>
    /// These keys alias the map controller's constants, so both classes keep using the same
    /// argument names.
    /// </summary>
    public const string PARAM_REQUERIMENTS_COSMETIC_MODEL = CosmeticMapController.PARAM_REQUERIMENTS_COSMETIC_MODEL;
    public const string PARAM_REQUERIMENTS_CURRENT_COSMETIC_LVL = CosmeticMapController.PARAM_REQUERIMENTS_CURRENT_COSMETIC_LVL;
    public const string PARAM_REQUERIMENTS_COSMETIC_POSITION = CosmeticMapController.PARAM_REQUERIMENTS_COSMETIC_POSITION;
    public const string LOC_LVL_COSMETIC = "map_cosmetic_lvl_title_tooltip";
    public const string LOC_AIRPORT_RANK_REQ = "map_cosmetic_rank_number";
    public const string LOCALIZATION_KEY_COST = "map_item_cost";

    public CosmeticMapModel? cosmeticModel;
    public int currentCosmeticRank;
    public Vector3 cosmeticPosition;

    public Label? cosmeticName, cosmeticLvl, airportRankRequired, lvlcost;
    public OrviaCostUIView? priceTicket;
    public SceneObject? rewardsContainer;
    public Action<SceneObject, Awardable, int>? rewardTemplate;
    public RectTransform? contentTransform;
    public Engine.Scenes.Transform? topLeftLimit, bottomRightLimit;

    private readonly NumberReplacer numberReplacer = new();
    private readonly ShortNumberReplacer shortNumberReplacer = new();

    protected override void OnStart()
    {
        base.OnStart();
        cosmeticModel = arguments.GetValue<CosmeticMapModel?>(PARAM_REQUERIMENTS_COSMETIC_MODEL, null);
        currentCosmeticRank = arguments.GetValue(PARAM_REQUERIMENTS_CURRENT_COSMETIC_LVL, 0);
        cosmeticPosition = arguments.GetValue(PARAM_REQUERIMENTS_COSMETIC_POSITION, Vector3.Zero);
        // The rank is a zero-based index into the model's ranks. A missing model or an index
        // outside the list leaves the contents unfilled, but the tooltip is still placed.
        if (cosmeticModel is { } model && currentCosmeticRank >= 0 && currentCosmeticRank < model.ranks.Count) Fill(model, model.ranks[currentCosmeticRank]);
        Place();
    }

    private void Fill(CosmeticMapModel model, CosmeticRankModel row)
    {
        OwnedFacilityView.SetText(cosmeticName, Localize(row.nameLocalizationKey ?? string.Empty));
        numberReplacer["rank"] = currentCosmeticRank;
        numberReplacer["maxRank"] = model.ranks.Count;
        OwnedFacilityView.SetText(cosmeticLvl, Localize(LOC_LVL_COSMETIC, numberReplacer));
        cosmeticLvl?.SceneObject.SetActive(!row.IsLevelTitleTooltipHidden);

        if (row.rankConditions.Count > 0)
        {
            // Takes the first condition on the airport rank; other kinds are ignored. Ranks count
            // from zero, so a required value of 4 is shown as 5. If conditions exist but none
            // gives an airport rank, the fallback of 1 is shown as 2.
            var rank = row.rankConditions.FirstOrDefault(c => c.lhs is Orvia.DynamicNumbers.AirportRankDynamicNumber)?.rhs?.value ?? 1;
            numberReplacer["airportRank"] = rank + 1;
            OwnedFacilityView.SetText(airportRankRequired, Localize(LOC_AIRPORT_RANK_REQ, numberReplacer));
        }

        // A rank without a cost leaves the ticket and price label as they were built.
        if (model.GetRankCost(currentCosmeticRank) is { } cost)
        {
            priceTicket?.Initialize(cost);
            shortNumberReplacer["upgradeRankCost"] = cost.currencyAmount;
            OwnedFacilityView.SetText(lvlcost, Localize(LOCALIZATION_KEY_COST, shortNumberReplacer));
        }

        if (rewardsContainer is null || rewardTemplate is null) return;
        // Hidden rewards are dropped before numbering, so the index passed to the template has no
        // gaps: with the second of three hidden, the third gets index 1.
        var shown = row.awardables.Where(a => !a.isHidden).ToList();
        for (var i = 0; i < shown.Count; i++) rewardTemplate(rewardsContainer, shown[i], i);
    }

    /// <summary>At the cosmetic, pushed inside the two limit markers.</summary>
    private void Place()
    {
        if (contentTransform is null) return;
        var x = cosmeticPosition.X;
        var y = cosmeticPosition.Y;
        // Y grows upwards, so the top left marker gives the smallest x and the largest y. With
        // markers at (-3, 4) and (3, -4), a cosmetic at (5, 6) ends up at (3, 4). A missing marker
        // leaves its two sides unlimited.
        if (topLeftLimit is { } topLeft)
        {
            x = Math.Max(x, topLeft.Position.X);
            y = Math.Min(y, topLeft.Position.Y);
        }

        if (bottomRightLimit is { } bottomRight)
        {
            x = Math.Min(x, bottomRight.Position.X);
            y = Math.Max(y, bottomRight.Position.Y);
        }

        // Depth is set to zero, dropping the cosmetic's own z.
        contentTransform.Position = new Vector3(x, y, 0f);
    }

    public void OnCloseAction() => Despawn(true);

    private static string Localize(string key, params ITextFormatter[] formatters) => OwnedFacilityView.Localize(key, formatters);
}
