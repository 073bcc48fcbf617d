/*
 * Rebuilds which facilities an old save's airport owns by recomputing the unlocked facility
 * content from goal progress and then forcing the airport's two lists, facilities and
 * consumedFacilities, to agree with it. The steps share the static airport and run in a fixed
 * order: content first, then consumed ids, fused facilities, missing facilities and finally
 * leftovers, each reading what the one before it wrote. Ranks are derived from the number of
 * unlocked rank rows. Cosmetics come last and work on content locks, judged by their unlock
 * conditions instead of goals.
 */
using Engine.Diagnostics;
using Vantor;

namespace Orvia;

/// <summary>
/// The repair of saves up to 1.11, before the standard steps: facility content is rebuilt from goal
/// progress, owned, fused and consumed facilities are brought in line with it, and cosmetic ranks
/// whose conditions do not hold are locked again. A rank row without a content lock counts as unlocked.
/// </summary>
public partial class GameStateMigration
{
    public const string FACILITY_CONTENT_PREFIX = "facility/";

    private void Migrate_1_11_OrOlder_BeforeStandardCocktail()
    {
        // Read once, so that both goal-based steps below work from the same active goals.
        var currentGoalIndexes = ActiveGoalIndexes();
        Migrate_MovedFacilityGoalsContentLock(currentGoalIndexes);
        Migrate_GiveContentLocks(currentGoalIndexes);
        Migrate_Cosmetics();
    }

    /// <summary>
    /// Without an airport nothing is touched, not even the content locks; the helpers called below
    /// rely on this check when they dereference airport.
    /// </summary>
    private static void Migrate_MovedFacilityGoalsContentLock(IReadOnlyCollection<int> currentGoalIndexes)
    {
        if (airport is null) return;
        // The old facility content must go before the goals grant it again, otherwise unlocks the
        // goal progress no longer supports would survive and keep their facilities.
        RemoveContentIDsWithPrefix(FACILITY_CONTENT_PREFIX);
        Migrate_GiveContentLockWithoutOwnedFacility(currentGoalIndexes);
        // Runs before the fused check, which reads consumedFacilities: an id dropped here makes
        // the facility fused from it incomplete, so that one is then taken apart.
        RemoveUnownedConsumedFacilities();
        CheckToDisassembleFusedFacilities();
        Migrate_AddOwnedContentUnlockedFacilities();
        Migrate_RemoveUnownedFacilities();
    }

    /// <summary>
    /// Uses both the next goal index and the active goals, and opens content only; the facilities
    /// themselves are adjusted by the later steps.
    /// </summary>
    private static void Migrate_GiveContentLockWithoutOwnedFacility(IReadOnlyCollection<int> currentGoalIndexes)
    {
        foreach (var id in MigrationUtility.GetContentUnlocksFromGoals(airport!.nextGoalIndex, currentGoalIndexes)) GiveContentLock(id);
    }

    private static bool IsRowUnlocked(FacilityRankModel row) => LockedContentSystem.IsLockOpen(row.requiredContentLock);

    /// <summary>A consumed facility stays consumed only while every one of its ranks is unlocked.</summary>
    private static void RemoveUnownedConsumedFacilities()
    {
        var current = airport!;
        var marked = new List<HashedString>();
        // Iterates over a copy and only collects ids; the removals follow in the second loop.
        foreach (var id in current.consumedFacilities.ToList())
        {
            var model = current.GetFacilityModel(id);
            // A facility the data no longer has cannot be rebuilt from its components: it stays as saved.
            if (model is null) continue;
            if (model.ranks.Any(row => !IsRowUnlocked(row))) marked.Add(id);
        }
        foreach (var id in marked)
        {
            current.consumedFacilities.Remove(id);
            if (current.GetFacilityController(id) is { } controller) current.facilities.Remove(controller);
        }
    }

    private static void CheckToDisassembleFusedFacilities()
    {
        var current = airport!;
        var position = 0;
        while (position < current.facilities.Count)
        {
            var facility = current.facilities[position];
            var components = facility.model?.componentFacilities ?? [];
            // A fused facility is taken apart when it fails the ownership test itself or when any
            // component is not recorded as consumed; a component without an id counts as not
            // consumed.
            if (components.Count > 0
                && (ShouldRemoveUnownedFacility(facility) || components.Any(c => c.facilityID is null || !current.consumedFacilities.Contains(c.facilityID))))
            {
                DissasembleFuseFacility(facility);
                // The position stays put because the dismantled facility has left the list and the
                // next one has moved into its place. Rebuilt components join the same list, so
                // they are examined too.
                continue;
            }
            position++;
        }
    }

    /// <summary>Replaces a fused facility with its components, each at the rank its unlocked rows give.</summary>
    private static void DissasembleFuseFacility(FacilityController facilityController)
    {
        var current = airport!;
        foreach (var component in (facilityController.model?.componentFacilities ?? []).ToList())
        {
            var model = current.GetFacilityModel(component.facilityID);
            if (model is null)
            {
                Log.Error($"[GameStateService] Migrate: The component facility \"{component.facilityID}\" of \"{facilityController.id}\" has no static data; it is not rebuilt");
                continue;
            }
            // Ranks count from zero: three unlocked rows give rank 2, and none gives -1, which
            // adds no facility. The count takes rows to unlock in order.
            var rank = model.ranks.Count(IsRowUnlocked) - 1;
            if (rank >= 0) AddFacility(current, model, rank);
            // Cleared even when no rank is unlocked, so the component is then neither owned nor
            // consumed and can be earned again.
            if (component.facilityID is not null) current.consumedFacilities.Remove(component.facilityID);
        }
        current.facilities.Remove(facilityController);
    }

    /// <summary>
    /// The new facility starts at the maximum level for its rank, so rawRank is set before maxLevel
    /// is read, and it is initialised before it joins the list.
    /// </summary>
    private static void AddFacility(AirportController current, FacilityModel model, int rank)
    {
        var facility = new FacilityController(model) { rawRank = rank };
        facility.rawLevel = facility.maxLevel;
        facility.Initialize(current);
        current.facilities.Add(facility);
    }

    /// <summary>
    /// True when any row from 0 up to the current rank is locked, or when the facility is a
    /// component of an owned one. With rawRank 2 and only row 2 locked, the third pass returns
    /// true. A facility without static data is kept, as is one with no rows to check.
    /// </summary>
    private static bool ShouldRemoveUnownedFacility(FacilityController facilityController)
    {
        var model = facilityController.model;
        if (model is null) return false;
        for (var i = 0; i <= facilityController.rawRank && i < model.ranks.Count; i++)
        {
            if (!IsRowUnlocked(model.ranks[i])) return true;
            if (!IsNotComponentFacility(model)) return true;
        }
        return false;
    }

    /// <summary>
    /// False when an owned facility lists this one as a component, or when it is consumed and some
    /// owned facility has components.
    /// </summary>
    private static bool IsNotComponentFacility(FacilityModel facilityModel)
    {
        var current = airport!;
        foreach (var owned in current.facilities)
        {
            foreach (var entry in owned.model?.componentFacilities ?? [])
            {
                if (entry.facilityID == facilityModel.id) return false;
                if (facilityModel.id is not null && current.consumedFacilities.Contains(facilityModel.id)) return false;
            }
        }
        return true;
    }

    private static void Migrate_AddOwnedContentUnlockedFacilities()
    {
        var current = airport!;
        foreach (var model in (current.model?.facilities ?? []).ToList())
        {
            if (model?.id is null) continue;
            var consumed = current.consumedFacilities.Contains(model.id);
            // A consumed facility gets -1 and is skipped, since adding it would bring back a part
            // already used in a fusion.
            var rank = consumed ? -1 : model.ranks.Count(IsRowUnlocked) - 1;
            if (rank < 0) continue;
            // A facility already owned keeps its saved rank and level; only a missing one is
            // created.
            if (current.GetFacilityController(model.id) is null) AddFacility(current, model, rank);
            // Components still owned beside their fused facility move to the consumed list, so the
            // same facility is not held both ways.
            foreach (var entry in model.componentFacilities)
            {
                if (current.GetFacilityController(entry.facilityID) is not { } component) continue;
                Log.Info($"Removing Component Facility Due To Adding Fused:{entry.facilityID}");
                current.consumedFacilities.Add(entry.facilityID!);
                current.facilities.Remove(component);
            }
        }
    }

    private static void Migrate_RemoveUnownedFacilities()
    {
        var current = airport!;
        // The whole list is decided before anything is removed, because the test looks at the
        // other owned facilities and each removal could change the answer for the rest.
        var doomed = current.facilities.Where(ShouldRemoveUnownedFacility).ToList();
        foreach (var facility in doomed) current.facilities.Remove(facility);
    }

    private static void Migrate_Cosmetics()
    {
        if (airport is not { } current) return;
        if (current.cosmeticRank.GetValueOrDefault(HELLIPORT_COSMETIC) > 0) SetCrashSiteCosmetics(current);
        foreach (var cosmetic in (current.model?.cosmetics ?? []).ToList())
        {
            foreach (var row in cosmetic?.ranks ?? [])
            {
                if (row?.unlockData is not { } unlockData) continue;
                // A row with no conditions, or only null ones, counts as met and keeps its lock
                // open.
                if (AreConditionsMet(unlockData.conditionModels)) continue;
                // The lock's text is passed as a prefix, so longer content ids that begin with it
                // are locked again as well.
                if (!HashedString.IsNullOrEmpty(row.requiredContentLock)) RemoveContentIDsWithPrefix(row.requiredContentLock!.originalString);
            }
        }
        Migrate_Helliport();
        // Checked after the loop and the helliport step, so helicopter content opens only if the
        // level 3 content is still unlocked once they have run.
        if (IsContentUnlocked(HELLIPORT_LEVEL_3_CONTENT) && LockedContentSystem.exists) LockedContentSystem.instance!.UnlockContent(HELICOPTER_CONTENT);
    }

    private static bool AreConditionsMet(IEnumerable<NumberConditionModel?> models)
    {
        foreach (var model in models)
        {
            if (model is null) continue;
            using var condition = new NumberCondition(model);
            if (!condition.isSatisfied) return false;
        }
        return true;
    }
}
