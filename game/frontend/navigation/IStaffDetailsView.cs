namespace Orvia.Frontend;

/// <summary>What the navigator asks of the open staff screen's view.</summary>
public interface IStaffDetailsView
{
    /// <summary>Opens the details popup of that staff card when the player may see it.</summary>
    void OpenDetailsPopupForStaff(string staffID);
}
