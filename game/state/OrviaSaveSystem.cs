using Orvia.Economy;
using Vantor;
using Vantor.Paperdoll;
using Vantor.Storyboard;

namespace Orvia;

/// <summary>
/// The game's save system. Its start-up load installs the game state, and that needs the remote
/// variables (which airport a new player starts at), the airports' static data and the awarder
/// (an airport's initial rewards): the load waits until they are ready. The storyboard, the paperdolls and guidance
/// build their progress from their settings at the load, so it waits for them too where they run.
/// </summary>
[DependsOnSystem(typeof(OrphanVariablesBootstrap))]
[DependsOnSystem(typeof(GameplayDataSystem))]
[DependsOnSystem(typeof(OrviaRewardSystem))]
// The achievements must be a data source before the start-up load, or their saved state never arrives.
[DependsOnSystem(typeof(Orvia.Achievements.OrviaAchievementServiceBootstrap))]
[DependsOnSystem(typeof(StoryboardSystem), isWeak: true)]
[DependsOnSystem(typeof(PaperdollSystem), isWeak: true)]
[DependsOnSystem(typeof(Vantor.Guidance.GuidanceSystem), isWeak: true)]
public class OrviaSaveSystem : SaveSystem
{
}
