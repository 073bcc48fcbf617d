using Engine.Diagnostics;
using Vantor;

namespace Orvia;

/// <summary>
/// The game's remote variables: a property of the same name in one of the player's current A/B groups
/// overrides the file's value; the last group (in the A/B system's order) that defines it wins.
/// </summary>
public class OrviaOrphanVariables : OrphanVariables
{
    // Screens read some variables every frame: each override is logged the first time it answers, not per read.
    private readonly HashSet<(HashedString key, HashedString testId, HashedString? groupId)> loggedOverrides = [];

    public OrviaOrphanVariables(Dictionary<HashedString, object?> initialData) : base(initialData)
    {
    }

    public override (T value, bool found) GetValueIfType<T>(HashedString key, T fallback)
    {
        if (OrviaABSystem.instance is { } abSystem)
        {
            var found = false;
            var kept = fallback;
            var groups = abSystem.EnumerateCurrentGroups();
            while (groups.MoveNext())
            {
                var (testId, group) = groups.Current;
                if (!group.Properties.ContainsKey(key)) continue;
                var value = group.Properties.GetValue<T>(key, default!);
                if (value is null && !typeof(T).IsValueType) continue;
                if (loggedOverrides.Add((key, testId, group.GroupId)))
                    Log.Info($"[OrviaOrphanVariables] Using the value {value} for {key} from {testId}:{group.GroupId}");
                kept = value;
                found = true;
            }
            if (found) return (kept, true);
        }
        return base.GetValueIfType(key, fallback);
    }
}
