using Vantor;

namespace Orvia.Frontend;

/// <summary>The card of a staff member a rank (or an aircraft) has just unlocked, found by id among the current airport's staff.</summary>
public class RankUpNewStaffView : StaffCardView
{
    public void Initialize(HashedString? staffID)
    {
        if (staffID is null || GameState.current.currentAirport?.model?.workerModels?.GetValueOrDefault(staffID) is not { } worker) return;
        Initialize(worker, null, null);
        OwnedFacilityView.SetText(nameLabel, StaffView.Localize(worker.nameLocalizationKey));
    }
}
