/*
 * Fills a popup with one facility's figures and a row of staff cards. OnStart reads the facility
 * from the arguments, writes the labels, subscribes to the worker upgrade message and then makes
 * the cards; each later message runs RefreshLabels again but leaves the cards alone. The view only
 * writes into labels and containers assigned from outside, and skips those left null.
 * RefreshLabels reuses three replacer fields for many strings, so the order in which it sets a key
 * and localizes the text matters.
 */
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// "popup_facility_details": the facts of one owned facility — name and icon, the fused badge, output
/// per cycle and per hour, the next level's output or that the rank's levels are full, multiplier,
/// discount, critical chance and power, staff on duty, level and rank — and a card for every staff
/// member that can work there. Opened from the map and from a facility card with "facilityController".
/// </summary>
public class FacilityDetailsPopup : UIEntityView, IMessageObserver
{
    public const string ARG_FACILITY_CONTROLLER = "facilityController";
    public const string LOC_KEY_FUSED_TOOLTIP_PREFIX = "generator/tooltip_fused_";
    public const string MESSAGE_WORKER_UPGRADED = "workerUpgraded";

    public Label? nameLabel, facilityAmountLabel, nextLevelOutputLabel, cashPerCycle, cashPerHour, multiplierText, discountText,
        chanceText, powerText, levelPhraseText, currentRankText, staffCountLabel, discountTooltipText;

    public SceneObject? facilityIcon, fusedFacilityIcon, fusedFacilityObj, cashObj, levelMaxedObj, staffFlag;

    /// <summary>The top row's right padding: room for the fused badge, or none.</summary>
    public RectTransform? topInfoLayoutGroup;

    public SceneObject? staffContent;

    /// <summary>Makes one staff card under the given parent.</summary>
    public Func<SceneObject, FacilityStaffView>? staffPrefab;

    public FacilityController? facilityController { get; private set; }

    public FacilityModel? model => facilityController?.model;

    /// <summary>
    /// Either -90 without a fused icon or 0 with one. It is subtracted from topInfoBaseWidth, so a
    /// base of 350 gives a name row of 440 or 350.
    /// </summary>
    public float topInfoRightPadding { get; private set; }

    /// <summary>The name row's width with the fused badge's room taken off.</summary>
    public float topInfoBaseWidth;

    public bool fusedTooltipEnabled { get; private set; }

    public string? fusedTooltipKey { get; private set; }

    public List<FacilityStaffView> staffCards { get; } = [];

    /// <summary>
    /// Keys set on these replacers stay until overwritten, across strings and across refreshes, so
    /// each shared key such as "number" must be set just before the text that uses it.
    /// </summary>
    private readonly ShortNumberReplacer shortNumberReplacer = new();
    private readonly NumberReplacer replacer = new();
    private readonly TextReplacer textReplacer = new();

    private static Localizer Localizer => LocalizationSystem.localizer;

    protected override void OnStart()
    {
        base.OnStart();
        // Must come before RefreshLabels and SetupStaff, since both return at once while there is
        // no facility.
        facilityController = arguments.GetValue<FacilityController?>(ARG_FACILITY_CONTROLLER, null);
        RefreshLabels();
        Messenger.RegisterObserver(MESSAGE_WORKER_UPGRADED, this, RefreshLabels);
        SetupStaff();
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    public void RefreshLabels()
    {
        if (facilityController is not { } facility || model is not { } facilityModel) return;
        var rankRow = facility.rankModel;
        var name = Localizer.Localize(rankRow?.nameLocalizationKey ?? "", textReplacer);
        Set(nameLabel, name);
        // When the map loader is missing or finds no id in the rank's icon string, the string
        // itself is used as the icon id.
        DrawIcon(facilityIcon, MapLoader?.GetIconIdFromComaString(rankRow?.facilityIcon) ?? rankRow?.facilityIcon);
        // Hidden first on every refresh; only the branch with a fused icon shows it again.
        fusedFacilityObj?.SetActive(false);
        textReplacer["noun"] = Localizer.Localize(facilityModel.levelNounLocalizationKey);
        textReplacer["facilityName"] = name;

        if (string.IsNullOrEmpty(facilityModel.fusedFacilityIcon))
        {
            topInfoRightPadding = -90f;
        }
        else
        {
            topInfoRightPadding = 0f;
            fusedFacilityObj?.SetActive(true);
            DrawIcon(fusedFacilityIcon, facilityModel.fusedFacilityIcon);
            // The key is the airport id, a slash, the prefix and the facility's first tag; a
            // missing id or tag adds nothing to it. The tooltip is enabled only if the localizer
            // has that exact key.
            fusedTooltipKey = GameState.current.currentAirportID?.originalString + "/" + LOC_KEY_FUSED_TOOLTIP_PREFIX + facilityModel.tags.FirstOrDefault()?.originalString;
            fusedTooltipEnabled = Localizer.ContainsKey(fusedTooltipKey);
        }

        // The name row makes room for the fused badge at its right end when there is one.
        if (topInfoLayoutGroup is not null)
            topInfoLayoutGroup.SizeDelta = new System.Numerics.Vector2(topInfoBaseWidth - topInfoRightPadding, topInfoLayoutGroup.SizeDelta.Y);

        // A cost of zero for one more level is read as "levels full": it swaps the next level row
        // for the maxed row and skips the next level text below.
        var cost = facility.GetCashCostToBuyLevels(1);
        shortNumberReplacer["buyLevelCost"] = cost;
        cashObj?.SetActive(cost != 0);
        levelMaxedObj?.SetActive(cost == 0);
        shortNumberReplacer["outputPerCycle"] = facility.outputPerCycle;
        // Output is held per second, so 2.5 per second is shown as 9000 per hour.
        shortNumberReplacer["outputPerHour"] = facility.outputPerSecond * 3600;
        Set(cashPerCycle, Localizer.Localize("facility_output", shortNumberReplacer));
        Set(cashPerHour, Localizer.Localize("facility_output_per_hour", shortNumberReplacer));
        if (cost != 0)
        {
            shortNumberReplacer["nextLevelOutputPerHour"] = facility.nextLevelOutputPerSecond * 3600;
            Set(nextLevelOutputLabel, Localizer.Localize("facility_next_level_output_per_hour", shortNumberReplacer));
        }

        replacer["number"] = facility.outputMultiplier;
        Set(multiplierText, Localizer.Localize("x_number", replacer));
        replacer["number"] = facility.levelCashCostDiscount;
        Set(discountText, Localizer.Localize("gemerator/number_discount", replacer));
        textReplacer["levelPhrase"] = Localizer.Localize(facilityModel.levelNounLocalizationKey);
        // Reads the discount still held under "number", so it has to stay ahead of the critical
        // chance, which overwrites that key.
        Set(discountTooltipText, Localizer.Localize("generator/tooltip_discount", textReplacer, replacer));
        // The chance is a fraction, so 0.05 is shown as 5.
        replacer["number"] = facility.critChance * 100;
        Set(chanceText, Localizer.Localize("percentage_number", replacer));
        replacer["number"] = facility.critPower;
        Set(powerText, Localizer.Localize("x_number", replacer));

        // The equipped lists can hold null for an empty slot, so members are counted rather than
        // taking the list lengths.
        var staff = facility.equippedWorkers.Count(w => w is not null) + facility.equippedManagers.Count(m => m is not null);
        Set(staffCountLabel, Localizer.FormatNumber(staff, "F0"));
        staffFlag?.SetActive(staff > 0);

        textReplacer["levelPhrase"] = Localizer.Localize(facilityModel.levelNounLocalizationKey);
        Set(levelPhraseText, Localizer.Localize("facility_details_popup/level_phrase", textReplacer));
        replacer["currentLevel"] = facility.level;
        replacer["maxLevel"] = facility.maxLevel;
        Set(facilityAmountLabel, Localizer.Localize("facility_details_popup/level_values", replacer));

        var airport = GameState.current.currentAirport;
        // rawRank counts from zero. A facility that continues another one also adds that
        // predecessor's ranks: rawRank 2 after a predecessor with 5 ranks gives 2 + 1 + 5 = 8.
        var rank = facility.rawRank + 1;
        if (!HashedString.IsNullOrEmpty(facilityModel.copyInitialLevelFrom) && airport?.GetFacilityModel(facilityModel.copyInitialLevelFrom) is { } predecessor)
            rank += predecessor.ranks.Count;
        replacer["rank"] = rank;
        // Without a current airport the facility's own rank count is the maximum; the predecessor
        // lookup above is then skipped too, so both numbers cover this facility alone.
        replacer["maxRank"] = airport?.GetFacilityMaxRank(facilityModel) ?? facilityModel.ranks.Count;
        Set(currentRankText, Localizer.Localize("facility_details_popup/current_rank", replacer));
    }

    /// <summary>One card per staff member able to work here, made once; a later upgrade only rewrites the labels.</summary>
    public void SetupStaff()
    {
        // Called once from OnStart. It appends without clearing, so a second call would add every
        // card again.
        if (facilityController is not { } facility || staffContent is null || staffPrefab is null) return;
        foreach (var worker in facility.GetPossibleWorkers())
        {
            var card = staffPrefab(staffContent);
            card.Initialize(worker);
            staffCards.Add(card);
        }
    }

    private static MapLoaderSystem? MapLoader => MapLoaderSystem.exists ? MapLoaderSystem.instance : null;

    private static void DrawIcon(SceneObject? holder, string? iconID)
    {
        // An empty id returns before the clearing below, so an icon already drawn stays.
        if (holder is null || string.IsNullOrEmpty(iconID)) return;
        // Loops over a copy, because destroying children may change the collection being walked.
        foreach (var child in holder.Children.ToArray()) EngineObject.Destroy(child);
        // Without a loader, or when it returns no sprite, one is built straight from the id.
        var sprite = MapLoader?.LoadFacilityIcon(iconID) ?? new FacilityIconSprite(iconID);
        sprite.DrawInto(holder);
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
