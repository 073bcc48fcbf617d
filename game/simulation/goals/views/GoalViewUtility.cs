/*
 * Turns a goal's single sub-goal into a list of steps, each pairing a live number condition with a
 * localised label. GetInferredGoals picks the facility or the aircraft route by the sub-goal's
 * left-hand type. The route calls the step builders, which all end in Info, where the numbers and
 * the condition are created; a builder that lacks its data returns null and Add drops it. The
 * class keeps no state, so airport and static data are read again on each call. A returned list
 * holds undisposed steps that the caller must dispose, while GetInferredGoalProgress disposes the
 * ones it builds.
 */
using System.Globalization;
using Orvia.DynamicNumbers;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// Spells out the steps behind a goal whose one sub-condition asks for a facility rank, a facility
/// rank-up or an aircraft rank: levels, cash, component facilities and staff for a facility; cash, the
/// rank and the rank's own conditions for an aircraft. Steps that need data the airport lacks are left out.
/// </summary>
public static class GoalViewUtility
{
    /// <summary>
    /// These are matched against the sub-goal's lhsType text, so they must equal the names used in
    /// the goal data exactly.
    /// </summary>
    private const string FacilityRankType = "FacilityRank";
    private const string FacilityRankUpType = "FacilityRankUp";
    private const string AircraftRankType = "AircraftRank";

    /// <summary>
    /// Looked up on each access, so a step follows the airport current at that moment; a game state
    /// must already exist.
    /// </summary>
    private static AirportController? airport => GameState.current.currentAirport;

    /// <summary>The steps of the goal; none for a goal that cannot be inferred or without a current airport.</summary>
    public static List<GoalViewInfo>? GetInferredGoals(GoalController goal)
    {
        // The list pattern demands exactly one sub-goal with a model: a goal with two sub-goals
        // yields null, not a partial list.
        if (airport is null || goal.subGoals is not [{ model: { } subGoal }]) return null;
        return subGoal.lhsType switch
        {
            FacilityRankType or FacilityRankUpType => InferFromFacilityRank(goal),
            AircraftRankType => InferFromAircraftRank(goal),
            _ => null,
        };
    }

    /// <summary>
    /// True for the two facility types only. An aircraft goal gets steps from GetInferredGoals, yet
    /// its progress is reported as (0, 0).
    /// </summary>
    public static bool HasInferrableSubGoals(GoalController goal) =>
        goal.subGoals is [{ model.lhsType: FacilityRankType or FacilityRankUpType }];

    /// <summary>How many of the facility steps are met, and how many there are; (0, 0) without steps.</summary>
    public static (int satisfied, int total) GetInferredGoalProgress(GoalController goal)
    {
        // Checked first because InferFromFacilityRank indexes the first sub-goal without testing
        // that it exists.
        if (!HasInferrableSubGoals(goal) || airport is null) return (0, 0);
        var infos = InferFromFacilityRank(goal);
        try
        {
            return (infos.Count(i => i.numberCondition.isSatisfied), infos.Count);
        }
        finally
        {
            // The steps never leave this method, so their conditions are released here, after the
            // count has been taken and even if reading one throws.
            foreach (var info in infos) info.Dispose();
        }
    }

    /// <summary>
    /// Needs a goal with at least one non-null sub-goal. The order of the list is fixed: own level,
    /// cash, component facilities, staff.
    /// </summary>
    public static List<GoalViewInfo> InferFromFacilityRank(GoalController goal)
    {
        var infos = new List<GoalViewInfo>();
        var subGoal = goal.subGoals![0]!;
        var facilityID = GetFacilityID(subGoal.model?.lhsArguments);
        var facility = airport?.model?.facilities?.FirstOrDefault(f => f.id == facilityID);
        var target = subGoal.numberCondition?.rhs?.value ?? 0;

        // The level step passes no required level, so it asks for the maximum level of the present
        // rank; that only makes sense for a facility already opened.
        if (facility is not null && airport?.GetFacilityController(facility.id) is not null)
            Add(infos, GetFacilityLevelInfo(facility, goal, null));
        // Added even when the facility is unknown to the airport, so the list then holds the cash
        // step alone.
        infos.Add(GetCashRequiredForFacilityRankUp(facility, goal));
        if (facility is null) return infos;

        foreach (var requirement in facility.componentFacilities)
        {
            var component = airport?.GetFacilityModel(requirement.facilityID);
            if (component is null) continue;
            // A rank demand wins over a level demand on the same component; with both below 1 the
            // component adds no step.
            if (requirement.rank >= 1) Add(infos, GetFacilityRankInfo(component, goal, requirement.rank));
            else if (requirement.level >= 1) Add(infos, GetFacilityLevelInfo(component, goal, requirement.level));
        }

        // Without this guard the upper bound below would be -1, and Math.Clamp throws when the
        // maximum is under the minimum.
        if (facility.ranks.Count > 0)
        {
            // The target counts ranks from 1 and the list from 0: target 3 of 5 ranks reads index
            // 2, target 0 is held at index 0 and target 9 at index 4.
            var row = facility.ranks[Math.Clamp((int)Math.Truncate(target) - 1, 0, facility.ranks.Count - 1)];
            if (!HashedString.IsNullOrEmpty(row.requiredStaff)) Add(infos, GetStaffRequiredForFacilityRankUp(facility, goal));
        }
        return infos;
    }

    /// <summary>
    /// Like the facility route, it needs a first sub-goal; an unknown aircraft or one without ranks
    /// gives an empty list instead of null.
    /// </summary>
    public static List<GoalViewInfo> InferFromAircraftRank(GoalController goal)
    {
        var infos = new List<GoalViewInfo>();
        var subGoal = goal.subGoals![0]!;
        var aircraftID = GetAircraftID(subGoal.model?.lhsArguments);
        var aircraft = airport?.model?.aircraftModels?.FirstOrDefault(a => a.id == aircraftID);
        if (aircraft is null || aircraft.ranks.Count == 0) return infos;
        var target = subGoal.numberCondition?.rhs?.value ?? 0;
        // Clamped, so the rank's conditions are still listed for a target outside the ranks, where
        // the cash step is dropped instead.
        var index = Math.Clamp((int)Math.Truncate(target) - 1, 0, aircraft.ranks.Count - 1);

        Add(infos, GetCashRequiredForAircraftRankUp(aircraft, goal));
        Add(infos, GetAircraftRankForAircraftRankup(aircraft, goal));
        foreach (var condition in aircraft.ranks[index].conditionInits)
        {
            // A condition of any other type maps to null and is skipped by Add.
            Add(infos, condition.lhsType switch
            {
                "CosmeticRank" => GetAircraftRankCosmeticRequiredInfo(condition, goal),
                "StaffRank" => GetAircraftStaffRankRequiredInfo(condition, goal),
                "AirportRank" => GetAircraftAirportRankRequiredInfo(condition, goal),
                _ => null,
            });
        }
        return infos;
    }

    /// <summary>
    /// With no required level it falls back to the maximum of the facility's present rank, and
    /// returns null when there is no such rank to read.
    /// </summary>
    public static GoalViewInfo? GetFacilityLevelInfo(FacilityModel facility, GoalController goal, int? requiredLevel)
    {
        var open = airport?.GetFacilityController(facility.id);
        // The row stays null for a facility that is not open or whose rank lies outside the list,
        // which keeps the index valid.
        var currentRow = open is not null && open.rank >= 0 && open.rank < facility.ranks.Count ? facility.ranks[open.rank] : null;
        var level = requiredLevel ?? currentRow?.maximumLevel;
        if (level is null) return null;

        var text = FacilityName(facility);
        var numbers = new ShortNumberReplacer();
        string key;
        // A level of 0 asks only for the facility itself, so the label carries neither noun nor
        // number.
        if (level == 0)
        {
            key = "goal_detail_have_facility_generic";
        }
        else
        {
            text["noun"] = Localize(facility.levelNounLocalizationKey);
            // If the present rank tops out at 25, a demand for 25 reads as maxing out, while a
            // demand for 10 names the number. An unopened facility always gets the numbered label.
            if (open is not null && level == currentRow?.maximumLevel)
            {
                key = "goal_detail_max_out_noun";
            }
            else
            {
                key = "goal_detail_have_noun";
                numbers["rhsValue"] = level.Value;
            }
        }
        return Info(goal, InferredGoalRequirementType.FacilityLevel, "FacilityLevel", $"facility={facility.id}", level.Value,
            LocalizationSystem.localizer.Localize(key, text, numbers));
    }

    /// <summary>
    /// The rank step watches the facility's level number against the required rank, as the goal views
    /// have always shown it; the rank number would count from 1 instead.
    /// </summary>
    public static GoalViewInfo GetFacilityRankInfo(FacilityModel facility, GoalController goal, int? requiredRank)
    {
        // With no rank given, the index of the last rank is used, for example 4 for five ranks.
        var rank = requiredRank ?? facility.ranks.Count - 1;
        var text = FacilityName(facility);
        var numbers = new ShortNumberReplacer();
        string key;
        if (rank == 0)
        {
            key = "goal_detail_have_facility_generic";
        }
        else
        {
            key = "goal_detail_rank_noun";
            text["noun"] = Localize(facility.levelNounLocalizationKey);
            numbers["rhsValue"] = rank;
        }
        return Info(goal, InferredGoalRequirementType.FacilityRank, "FacilityLevel", $"facility={facility.id}", rank,
            LocalizationSystem.localizer.Localize(key, text, numbers));
    }

    /// <summary>
    /// The condition and the label share one estimate. When none can be made the amount is 0, so
    /// the step asks for a balance of at least 0.
    /// </summary>
    public static GoalViewInfo GetCashRequiredForFacilityRankUp(FacilityModel? facility, GoalController goal)
    {
        var amount = GoalUtility.EstimateCashToCompleteGoal(goal) ?? 0;
        return Info(goal, InferredGoalRequirementType.FacilityCashRequired, "Currency", CashKey(), amount, CashLabel(amount));
    }

    /// <summary>
    /// Reads the rank from the sub-goal's right-hand text rather than from its live number, and
    /// returns null if that rank needs no staff or the worker is unknown.
    /// </summary>
    public static GoalViewInfo? GetStaffRequiredForFacilityRankUp(FacilityModel facility, GoalController goal)
    {
        if (facility.ranks.Count == 0) return null;
        var rhs = goal.subGoals?[0]?.model?.rhsArguments;
        // The text "3" gives index 2, capped at the last rank; text that is no integer gives 0,
        // and the Math.Max below lifts a negative index to 0.
        var index = int.TryParse(rhs, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Min(n - 1, facility.ranks.Count - 1) : 0;
        var row = facility.ranks[Math.Max(index, 0)];
        if (HashedString.IsNullOrEmpty(row.requiredStaff) || Worker(row.requiredStaff) is not { } worker) return null;

        var text = new TextReplacer { ["staffName"] = Localize(worker.nameLocalizationKey) };
        var label = row.requiredStaffRank < 1
            ? LocalizationSystem.localizer.Localize("goal_detail_unlock_staff", text)
            : LocalizationSystem.localizer.Localize("goal_detail_staff_level", text, new NumberReplacer { { "level", row.requiredStaffRank } });
        // The condition asks for one more than the row's rank: a required rank of 0 is labelled as
        // an unlock and met at 1, a required rank of 2 is labelled 2 and met at 3.
        var info = Info(goal, InferredGoalRequirementType.FacilityStaffRequired, "StaffRank", $"staff={row.requiredStaff}", row.requiredStaffRank + 1, label);
        // The worker travels with the step, so a reader of the arguments need not look it up
        // again.
        info.arguments[GoalViewInfo.ARG_STAFF] = worker;
        return info;
    }

    /// <summary>The price of the rank the goal asks for; a completed goal needs no more cash, but still shows the price.</summary>
    public static GoalViewInfo? GetCashRequiredForAircraftRankUp(AircraftModel aircraft, GoalController goal)
    {
        // Target 3 reads ranks[2]. Unlike the staff and condition lookups this index is not
        // clamped, so target 0 or one past the last rank gives no step.
        var index = (int)Math.Truncate(SubGoalTarget(goal)) - 1;
        if (index < 0 || index >= aircraft.ranks.Count) return null;
        var price = aircraft.ranks[index].cost?.currencyAmount ?? 0;
        // For a completed goal the condition is set to 0 while the label keeps the price, so
        // spending the cash does not undo the step.
        return Info(goal, InferredGoalRequirementType.AircraftCashRequired, "Currency", CashKey(), goal.isComplete ? 0 : price, CashLabel(price));
    }

    /// <summary>
    /// Restates the goal's own sub-goal: same left-hand arguments, same target, and the goal's
    /// short description as label.
    /// </summary>
    public static GoalViewInfo GetAircraftRankForAircraftRankup(AircraftModel aircraft, GoalController goal)
    {
        var subGoal = goal.model?.subGoals is { Length: > 0 } rows ? rows[0] : null;
        var label = LocalizationSystem.localizer.Localize(goal.model?.shortDescriptionKey ?? string.Empty, new TextReplacer());
        return Info(goal, InferredGoalRequirementType.AircraftRankRequired, "AircraftRank", subGoal?.lhsArguments, SubGoalTarget(goal), label);
    }

    /// <summary>
    /// The name shown comes from the cosmetic's first rank, whatever rank is asked for, hence the
    /// null result for a cosmetic without ranks.
    /// </summary>
    public static GoalViewInfo? GetAircraftRankCosmeticRequiredInfo(AircraftConditionModel conditionModel, GoalController goal)
    {
        var cosmeticID = NumberArguments.Parse(conditionModel.lhsArguments).GetText("cosmetic")?.originalString;
        var cosmetic = airport?.GetCosmeticMapModel(cosmeticID);
        if (cosmetic is not { ranks.Count: > 0 }) return null;
        var target = ConditionTarget(conditionModel);
        var text = new TextReplacer { ["cosmeticName"] = Localize(cosmetic.ranks[0].nameLocalizationKey) };
        var label = LocalizationSystem.localizer.Localize(conditionModel.descLocalizationKey ?? string.Empty, text, new ShortNumberReplacer { { "rhs", target } });
        return Info(goal, InferredGoalRequirementType.CosmeticRankRequired, "CosmeticRank", "cosmetic=" + cosmeticID, target, label);
    }

    /// <summary>
    /// Here the condition's target goes unchanged into both condition and label, with no added one
    /// as in GetStaffRequiredForFacilityRankUp.
    /// </summary>
    public static GoalViewInfo? GetAircraftStaffRankRequiredInfo(AircraftConditionModel conditionModel, GoalController goal)
    {
        var staffID = NumberArguments.Parse(conditionModel.lhsArguments).GetText("staff");
        if (Worker(staffID) is not { } worker) return null;
        var target = ConditionTarget(conditionModel);
        var text = new TextReplacer { ["staffName"] = Localize(worker.nameLocalizationKey) };
        var label = LocalizationSystem.localizer.Localize(conditionModel.descLocalizationKey ?? string.Empty, text, new ShortNumberReplacer { { "rhs", target } });
        var info = Info(goal, InferredGoalRequirementType.FacilityStaffRequired, "StaffRank", "staff=" + staffID, target, label);
        info.arguments[GoalViewInfo.ARG_STAFF] = worker;
        return info;
    }

    /// <summary>Ranks count from 0 but are shown from 1, so the label names the target plus one.</summary>
    public static GoalViewInfo GetAircraftAirportRankRequiredInfo(AircraftConditionModel conditionModel, GoalController goal)
    {
        var airportID = NumberArguments.Parse(conditionModel.lhsArguments).GetText("airport");
        var target = ConditionTarget(conditionModel);
        // A target of 2 shows as 3, while the condition below still compares with 2.
        var label = LocalizationSystem.localizer.Localize(conditionModel.descLocalizationKey ?? string.Empty, new ShortNumberReplacer { { "rhs", target + 1 } });
        return Info(goal, InferredGoalRequirementType.AirportRank, "AirportRank", "airport=" + airportID, target, label);
    }

    public static string GetFacilityID(string? query) => QueryValue(query, "facility");

    public static string GetAircraftID(string? query) => QueryValue(query, "aircraft");

    /// <summary>
    /// Gives an empty string, never null, when the query or the key is absent; a query that lacks
    /// the key is not parsed at all.
    /// </summary>
    private static string QueryValue(string? query, string key)
    {
        if (query is null || !query.Contains(key + "=", StringComparison.Ordinal)) return string.Empty;
        return NumberArguments.Parse(query).GetText(key)?.originalString ?? string.Empty;
    }

    private static GoalViewInfo Info(GoalController goal, InferredGoalRequirementType type, string lhsType, string? lhsArguments, double required, string label) =>
        Info(goal.model?.id, type, lhsType, lhsArguments, required, label);

    /// <summary>A step met once the dynamic number reaches <paramref name="required"/>.</summary>
    internal static GoalViewInfo Info(HashedString? goalID, InferredGoalRequirementType type, string lhsType, string? lhsArguments, double required, string label)
    {
        var lhs = DynamicNumber.CreateInstance(lhsType, lhsArguments);
        // The constant is passed as text, so it is written in the invariant culture; a decimal
        // comma from the player's locale would change how it reads.
        var rhs = DynamicNumber.CreateInstance(ConstantNumber.DYNAMIC_NUMBER_ID, required.ToString("G", CultureInfo.InvariantCulture));
        var condition = new NumberCondition(lhs, rhs, MathTools.GetMathComparator(MathComparisonOperator.greaterThanEquals));
        // The condition now belongs to the step, whose Dispose releases it.
        return new GoalViewInfo(goalID, type, condition, label);
    }

    private static void Add(List<GoalViewInfo> infos, GoalViewInfo? info)
    {
        if (info is not null) infos.Add(info);
    }

    /// <summary>The value of the goal's first sub-goal's right-hand number, read once.</summary>
    private static double SubGoalTarget(GoalController goal)
    {
        // Taken from the goal's model rather than its live sub-goals, so it works without a
        // sub-goal controller.
        var row = goal.model?.subGoals is { Length: > 0 } rows ? rows[0] : null;
        return ReadOnce(row?.rhsType, row?.rhsArguments);
    }

    private static double ConditionTarget(NumberConditionModel model) => ReadOnce(model.rhsType, model.rhsArguments);

    private static double ReadOnce(string? type, string? arguments)
    {
        // The number is disposed as soon as it has been read, so it does not go on listening for
        // changes; if none is created the value is 0.
        using var number = DynamicNumber.CreateInstance(type ?? string.Empty, arguments);
        return number?.value ?? 0;
    }

    /// <summary>
    /// Uses the name of the first rank at every rank; a facility without ranks gets an empty name.
    /// </summary>
    internal static TextReplacer FacilityName(FacilityModel facility) =>
        new() { ["facility"] = Localize(facility.ranks.Count > 0 ? facility.ranks[0].nameLocalizationKey : null) };

    /// <summary>
    /// Prefers the airport's own cash currency and falls back to the converted general key when
    /// there is no airport model.
    /// </summary>
    internal static string CashKey() => airport?.model?.cashCurrency.originalString ?? AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable("cash")!;

    /// <summary>
    /// Localised twice: the amount is first shortened to text, then that text is placed in the
    /// sentence.
    /// </summary>
    internal static string CashLabel(double amount)
    {
        var cash = LocalizationSystem.localizer.Localize(Frontend.OrviaCostUIView.ShortenNumberKey, new ShortNumberReplacer { { "number", amount } });
        return LocalizationSystem.localizer.Localize("goal_detail_have_cash", new TextReplacer { ["cash"] = cash });
    }

    /// <summary>
    /// Null for a missing id, for an unknown one, and while the gameplay data has no workers, so
    /// callers can drop the step.
    /// </summary>
    internal static WorkerModel? Worker(HashedString? id) =>
        id is not null && GameplayDataSystem.instance?.workerModels is { } workers && workers.TryGetValue(id, out var worker) ? worker : null;

    /// <summary>
    /// A missing key gives an empty string without asking the localizer.
    /// </summary>
    internal static string Localize(string? key) => string.IsNullOrEmpty(key) ? string.Empty : LocalizationSystem.localizer.Localize(key);
}
