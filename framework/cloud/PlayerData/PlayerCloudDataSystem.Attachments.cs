namespace Vantor.Cloud;

/// <summary>Where the player cloud data system plugs into the save system and the support system.</summary>
public partial class PlayerCloudDataSystem
{
    public bool attachToSupportSystem = true;
    public string playerSupportProfileKey = "support_profile";
    public bool attachToSaveSystem = true;

    protected virtual void AttachToSupportSystemIfWanted()
    {
    }

    protected virtual void AttachToSaveSystem() => systemStatus = SystemStatus.ready;
}
