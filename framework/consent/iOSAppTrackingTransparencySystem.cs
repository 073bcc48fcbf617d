namespace Vantor.iOSAppTT;

/// <summary>
/// Stands for the operating system's prompt that asks whether the app may track the player across other
/// companies' apps. Only iOS has it; on this platform the system is ready at once and asks nothing.
/// </summary>
public class iOSAppTrackingTransparencySystem : BehaviourSystemWithExplicitDependencies<iOSAppTrackingTransparencySystem>
{
    /// <summary>A scene setting of the iOS build; nothing here reads it.</summary>
    public bool waitForAuthorization;

    public override void InitializeSystem() => systemStatus = SystemStatus.ready;

    public virtual void RequestIDFA()
    {
    }

    public bool SupportsATT() => false;
}
