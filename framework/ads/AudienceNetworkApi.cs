namespace Vantor;

/// <summary>The second ad network's start: ready at once, so that systems can name it among their dependencies.</summary>
public class AudienceNetworkApi : BehaviourSystemWithExplicitDependencies<AudienceNetworkApi>
{
    public override void InitializeSystem() => systemStatus = SystemStatus.ready;
}
