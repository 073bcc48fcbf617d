using Engine.Scenes;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The staff on duty at an automated facility, on its card: the manager with the workers beside it, or
/// without a manager the first member and a marker for each further one; arrows pulse while somebody
/// on duty can be upgraded. A tap opens the member's details, or the facility's when several are on duty;
/// a tap on the upgrade badge opens the details of the member it is for, where the training is.
/// </summary>
public class FacilityStaffPanel : BaseBehaviour
{
    public SceneObject? staffObject, staffNoManagerObject, managerObject, workerUpgradeArrow;
    public StaffAvatarView? managerView, firstWorker;
    public List<StaffAvatarView> workers = [];
    public List<SceneObject> multipleWorkers = [];
    public List<SceneObject> managerUpgradeAnim = [];
    /// <summary>The open seats beside the staff on duty, so an unfilled place reads as one to fill.</summary>
    public List<SceneObject> emptySlots = [];

    public FacilityController? controller { get; set; }

    public void SetupStaffViews()
    {
        if (controller is not { isAutomated: true } c)
        {
            staffObject?.SetActive(false);
            return;
        }

        var managers = c.equippedManagers.Where(m => m is not null).ToList();
        foreach (var view in workers) view.SceneObject.SetActive(false);
        foreach (var marker in multipleWorkers) marker.SetActive(false);
        foreach (var slot in emptySlots) slot.SetActive(false);
        if (managers.Count > 0) SetupWithManager(c);
        else SetupWithoutManager(c);
    }

    private void SetupWithManager(FacilityController c)
    {
        staffObject?.SetActive(true);
        managerObject?.SetActive(true);
        staffNoManagerObject?.SetActive(false);
        var requiredStaff = c.model?.ranks.FirstOrDefault()?.requiredStaff;
        var placed = false;
        var nextWorker = 0;
        foreach (var staff in c.equippedStaff)
        {
            if (staff is null) continue;
            if (staff.staffType == StaffType.manager)
            {
                var wanted = HashedString.IsNullOrEmpty(requiredStaff) ? !placed : staff.id == requiredStaff;
                if (!wanted) continue;
                managerView?.Initialize(staff);
                placed = true;
            }
            else if (nextWorker < workers.Count)
            {
                workers[nextWorker].Initialize(staff);
                workers[nextWorker++].SceneObject.SetActive(true);
            }
        }
        for (var i = nextWorker; i < emptySlots.Count; i++) emptySlots[i].SetActive(true);
    }

    private void SetupWithoutManager(FacilityController c)
    {
        managerObject?.SetActive(false);
        managerView?.Initialize(null);
        var shown = 0;
        foreach (var staff in c.equippedStaff)
        {
            if (staff is null) continue;
            if (shown == 0) firstWorker?.Initialize(staff);
            else if (shown - 1 < multipleWorkers.Count) multipleWorkers[shown - 1].SetActive(true);
            shown++;
        }

        // A lone member has the seats beside them open; the markers of further members take that place.
        if (shown == 1) foreach (var slot in emptySlots) slot.SetActive(true);
        staffNoManagerObject?.SetActive(shown > 0);
        staffObject?.SetActive(shown > 0);
    }

    /// <summary>Shows the upgrade arrows while the manager, or anybody on duty, can be upgraded.</summary>
    public void RefreshManagerAndStaffArrow()
    {
        if (controller is not { } c || managerView?.staffModel is null || !c.equippedManagers.Any(m => m is not null))
        {
            SetArrows(false);
            return;
        }

        SetArrows(managerView.CanUpgrade || c.equippedStaff.Any(s => s?.id is { } id && GameState.current.CanUpgradeWorker(id.originalString)));
    }

    private void SetArrows(bool shown)
    {
        foreach (var arrow in managerUpgradeAnim) arrow.SetActive(shown);
        workerUpgradeArrow?.SetActive(shown);
    }

    /// <summary>One member on duty opens that member's details; two or more open the facility's.</summary>
    public void OpenStaffEditPopup()
    {
        if (controller is not { } c) return;
        var onDuty = c.equippedStaff.Where(s => s is not null).Take(2).ToList();
        if (onDuty.Count == 1) UISystem.instance?.Spawn(UIConstants.popup_staff_details, new SmartDictionary { ["workerModel"] = onDuty[0] });
        else if (onDuty.Count > 1) OpenDetailsPopup(c);
    }

    /// <summary>The upgrade badge: the first member on duty who can be upgraded now, else as a tap on the panel.</summary>
    public void OpenUpgradeableStaff()
    {
        if (controller is not { } c) return;
        var ready = c.equippedStaff.FirstOrDefault(s => s?.id is { } id && GameState.current.CanUpgradeWorker(id.originalString));
        if (ready is null) OpenStaffEditPopup();
        else UISystem.instance?.Spawn(UIConstants.popup_staff_details, new SmartDictionary { ["workerModel"] = ready });
    }

    public static void OpenDetailsPopup(FacilityController c) =>
        UISystem.instance?.Spawn(UIConstants.popup_facility_details, new SmartDictionary { ["facilityController"] = c });
}
