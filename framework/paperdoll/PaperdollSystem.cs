/*
 * Keeps two loadout tables, the defaults read from static data at initialization and the player's
 * overrides read from the save, and merges them on request. GetLoadout walks an id from its
 * shortest "/" prefix to the full id, asks GetLoadoutWithoutCascade at each level and lays each
 * hit over the result so far. Only the player's table is written by SaveData.
 */
using Engine.Diagnostics;

namespace Vantor.Paperdoll;

/// <summary>
/// The paperdoll loadouts: the static list by id, and the player's own overrides kept in the save. A loadout
/// is read through its "/"-separated parents, each refining the one above it.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
[ImportableType(ImportableTypeMethod.findInScene)]
public class PaperdollSystem : BehaviourSystem<PaperdollSystem>, IPersistentDataSource
{
    public const string MESSAGE_PREFERRED_LOADOUT_CHANGED = "preferredPaperdollLoadoutChanged";
    public const string PARAM_ID = "id";
    public const string SAVE_KEY = "playerPrefPaperdoll";

    public string loadoutPath = "StaticData/PaperdollLoadouts";

    public Dictionary<HashedString, PaperdollLoadout> defaultLoadouts = [];
    public Dictionary<HashedString, PaperdollLoadout> playerPreferredLoadouts = [];

    public override void InitializeSystem()
    {
        defaultLoadouts = [];
        var list = AssetLoader.exists ? AssetLoader.instance!.LoadJson<List<PaperdollLoadout?>>(loadoutPath) : null;
        // Without the list every character simply has no loadout: skits show them empty, the game goes on.
        if (list is null) Log.Error($"[PaperdollSystem] Could not read the loadouts at \"{loadoutPath}\"");
        foreach (var loadout in list ?? [])
        {
            if (loadout is null || HashedString.IsNullOrEmpty(loadout.id)) continue;
            // When two entries share an id, the later one in the list wins.
            defaultLoadouts[loadout.id!] = loadout;
        }
        systemStatus = SystemStatus.ready;
    }

    public void SaveData(PersistentData persistentData) =>
        persistentData.SaveObject(SAVE_KEY, playerPreferredLoadouts.ToDictionary(p => p.Key.originalString, p => p.Value));

    public PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        playerPreferredLoadouts = [];
        var stored = persistentData.LoadObject<Dictionary<string, PaperdollLoadout?>?>(SAVE_KEY, null);
        foreach (var (id, loadout) in stored ?? [])
        {
            if (!string.IsNullOrEmpty(id) && loadout is not null) playerPreferredLoadouts[id] = loadout;
        }
        return PersistentLoadResolution.successful;
    }

    /// <summary>
    /// With the id in only one table this returns the stored object itself, so a caller that
    /// changes it changes the table.
    /// </summary>
    public PaperdollLoadout? GetLoadoutWithoutCascade(HashedString id)
    {
        var found = defaultLoadouts.TryGetValue(id, out var fallback);
        var overridden = playerPreferredLoadouts.TryGetValue(id, out var preferred);
        if (found && overridden) return PaperdollLoadout.Overlay(fallback!, preferred!);
        return found ? fallback : overridden ? preferred : null;
    }

    /// <summary>The loadout through all its parents: always a new loadout, empty when nothing matches.</summary>
    public PaperdollLoadout GetLoadout(string? id)
    {
        var result = new PaperdollLoadout();
        if (string.IsNullOrEmpty(id)) return result;
        // For "a/b/c" the loop looks up "a", then "a/b", and the full id follows after it.
        // Shortest first matters, because "{parent}" takes the value built so far; a level without
        // a loadout is skipped.
        for (var slash = id.IndexOf('/'); slash >= 0; slash = id.IndexOf('/', slash + 1))
        {
            if (GetLoadoutWithoutCascade(id[..slash]) is { } parent) result = PaperdollLoadout.Overlay(result, parent);
        }
        if (GetLoadoutWithoutCascade(id) is { } own) result = PaperdollLoadout.Overlay(result, own);
        return result;
    }

    public PaperdollLoadout? GetPreferredLoadout(HashedString id) => playerPreferredLoadouts.GetValueOrDefault(id);

    public void SetPreferredLoadout(HashedString id, PaperdollLoadout loadout)
    {
        playerPreferredLoadouts[id] = loadout;
        // Sent after the table is updated, so an observer that reads the loadout again gets the
        // new one.
        Messenger.DispatchWithNamedParameters(MESSAGE_PREFERRED_LOADOUT_CHANGED, PARAM_ID, id);
    }

    public bool RemovePreferredLoadout(HashedString id) => playerPreferredLoadouts.Remove(id);
}
