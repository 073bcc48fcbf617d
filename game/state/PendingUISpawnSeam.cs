using Engine.Diagnostics;
using Vantor;

namespace Orvia;

/// <summary>
/// Stands in for the UI system's spawn of a popup record until the UI system exists: it keeps each
/// request (entity id, required current views, arguments) and logs it, so the game state's popups
/// are asked for exactly as they will be spawned. Owned by <see cref="GameStateService"/>.
/// </summary>
public sealed class PendingUISpawnSeam
{
    public sealed record Request(HashedString entityID, IReadOnlyList<HashedString> requiredCurrentViews, SmartDictionary arguments);

    private readonly List<Request> requests = [];

    public IReadOnlyList<Request> spawnRequests => requests;

    public void Spawn(HashedString entityID, IReadOnlyList<HashedString> requiredCurrentViews, SmartDictionary arguments)
    {
        requests.Add(new Request(entityID, requiredCurrentViews, arguments));
        Log.Warning($"[GameStateService] Asked to show \"{entityID}\" over {string.Join(", ", requiredCurrentViews)}: {arguments.GetValue<string?>(GameStateService.PARAM_DESC, null)}");
    }
}
