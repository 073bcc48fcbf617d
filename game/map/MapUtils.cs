using Engine.Diagnostics;
using Vantor;

namespace Orvia;

/// <summary>
/// The requirement rows of a facility's next rank for the map's slide popup: its level, the cash, the
/// staff member and the levels of the facilities it is made from. Rows that name a rank the facility does
/// not have are logged and left out.
/// </summary>
public static class MapUtils
{
    private static AirportController? airport => GameState.current.currentAirport;

    public static List<GoalViewInfo> RequerimentsFacilityRank(IFacilityRankUpItem item)
    {
        var infos = new List<GoalViewInfo>();
        var model = item.model;
        var producer = airport?.GetFacilityController(model.id);
        var next = 0;
        if (producer is not null)
        {
            Add(infos, GetFacilityLevelInfo(producer, null));
            next = producer.rank + 1;
        }

        infos.Add(GetCashRequiredForFacilityRankUp(item));

        if (model.ranks.Count > 0 && !HashedString.IsNullOrEmpty(model.ranks[Math.Clamp(next, 0, model.ranks.Count - 1)].requiredStaff))
        {
            Add(infos, GetStaffRequiredForFacilityRankUp(item));
        }

        foreach (var component in model.componentFacilities)
        {
            if (component.level < 1 || airport?.GetFacilityController(component.facilityID) is not { } componentProducer) continue;
            Add(infos, GetFacilityLevelInfo(componentProducer, component.level));
        }

        return infos;
    }

    /// <summary>The level row of an opened facility; none when its rank has no row.</summary>
    public static GoalViewInfo? GetFacilityLevelInfo(FacilityController producer, int? requiredLevel)
    {
        var model = producer.model;
        if (model is null || producer.rank < 0 || producer.rank >= model.ranks.Count)
        {
            Log.Warning($"[MapUtils] no rank row {producer.rank} for facility {producer.id}; level row skipped");
            return null;
        }

        var maximum = model.ranks[producer.rank].maximumLevel;
        var target = requiredLevel ?? maximum;
        var text = GoalViewUtility.FacilityName(model);
        var numbers = new ShortNumberReplacer();
        string key;
        if (requiredLevel == 0)
        {
            key = "goal_detail_have_facility_generic";
        }
        else if (requiredLevel == maximum)
        {
            text["noun"] = GoalViewUtility.Localize(model.levelNounLocalizationKey);
            key = "goal_detail_max_out_noun";
        }
        else
        {
            text["noun"] = GoalViewUtility.Localize(model.levelNounLocalizationKey);
            numbers["rhsValue"] = target;
            key = "goal_detail_have_noun";
        }

        return GoalViewUtility.Info(model.id, InferredGoalRequirementType.FacilityLevel, "FacilityLevel", "facility=" + producer.id, target,
            LocalizationSystem.localizer.Localize(key, text, numbers));
    }

    public static GoalViewInfo GetCashRequiredForFacilityRankUp(IFacilityRankUpItem item)
    {
        var price = item.GetLevelCost(item.CurrentLevel);
        return GoalViewUtility.Info(item.model.id, InferredGoalRequirementType.FacilityCashRequired, "Currency", GoalViewUtility.CashKey(), price,
            GoalViewUtility.CashLabel(price));
    }

    /// <summary>
    /// The staff row of the next rank. A facility at its last rank has no next row: that is logged and
    /// gives no row rather than reading past the table.
    /// </summary>
    public static GoalViewInfo? GetStaffRequiredForFacilityRankUp(IFacilityRankUpItem item)
    {
        var model = item.model;
        var index = item.IsEnabled() && item.Unlocked() ? item.CurrentLevel + 1 : item.CurrentLevel;
        if (index < 0 || index >= model.ranks.Count)
        {
            Log.Warning($"[MapUtils] facility {item.GetItemID()} has no rank row {index}; staff row skipped");
            return null;
        }

        var row = model.ranks[index];
        if (HashedString.IsNullOrEmpty(row.requiredStaff)) return null;
        if (GoalViewUtility.Worker(row.requiredStaff) is not { } worker)
        {
            Log.Warning($"[MapUtils] facility {item.GetItemID()} needs unknown staff {row.requiredStaff}; staff row skipped");
            return null;
        }

        var text = new TextReplacer { ["staffName"] = GoalViewUtility.Localize(worker.nameLocalizationKey) };
        var label = row.requiredStaffRank >= 1
            ? LocalizationSystem.localizer.Localize("goal_detail_staff_level", text, new NumberReplacer { { "level", row.requiredStaffRank } })
            : LocalizationSystem.localizer.Localize("goal_detail_unlock_staff", text);
        var info = GoalViewUtility.Info(model.id, InferredGoalRequirementType.FacilityStaffRequired, "StaffRank", "staff=" + row.requiredStaff,
            row.requiredStaffRank + 1, label);
        info.arguments[GoalViewInfo.ARG_STAFF] = worker;
        return info;
    }

    private static void Add(List<GoalViewInfo> infos, GoalViewInfo? info)
    {
        if (info is not null) infos.Add(info);
    }
}
