namespace Vantor;

/// <summary>The framework's awarder bootstrap, as a scene holds it when a game adds nothing.</summary>
public class RewardSystem : AwardableServiceBootstrap
{
}
