using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The card of a staff member a rank (or an aircraft) has just unlocked, found by id among the current
/// airport's staff. It introduces the member before the player hires them: the rarity, what the member
/// does and the cards towards the first level show whether or not the member is owned yet, and the
/// generator icon names what they work for.
/// </summary>
public class RankUpNewStaffView : StaffCardView
{
    /// <summary>The facility, aircraft or airport the member works for; optional on the template.</summary>
    public GeneratorIconView? generatorIcon;

    public void Initialize(HashedString? staffID)
    {
        if (staffID is null || GameState.current.currentAirport?.model?.workerModels?.GetValueOrDefault(staffID) is not { } worker) return;
        Initialize(worker, null, null);
        OwnedFacilityView.SetText(nameLabel, StaffView.Localize(worker.nameLocalizationKey));
        ShowRarityName();
        generatorIcon?.InitializeForWorkersGenerator(worker, airportController);
    }

    public override void Refresh()
    {
        base.Refresh();
        if (workerModel is not { } worker || isShowingHidden) return;
        // A member not hired yet is introduced all the same: the effect of the first level and the cards towards it.
        if (string.IsNullOrEmpty(effectShortLabel?.Text)) OwnedFacilityView.SetText(effectShortLabel, StaffView.Localize(worker.effectShortDescLocKey, numbers, replacement));
        progressBar?.SetActive(true);
        ProgressDisplay();
    }
}
