using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// The game's save system. Its start-up load installs the game state, and that needs the remote
/// variables (which airport a new player starts at), the airports' static data and the awarder
/// (an airport's initial rewards): the load waits until they are ready.
/// </summary>
[DependsOnSystem(typeof(OrphanVariablesBootstrap))]
[DependsOnSystem(typeof(GameplayDataSystem))]
[DependsOnSystem(typeof(OrviaRewardSystem))]
public class OrviaSaveSystem : SaveSystem
{
}
