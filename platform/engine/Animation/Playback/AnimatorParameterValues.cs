/*
 * Keeps one animator's parameters as floats tagged with their declared type, so a single table
 * serves all kinds. Reset fills it from a controller and is the one place that adds names. Get and
 * Set pass through Check, which turns an unknown name or wrong type into a warning and a 0 or
 * ignored write, while TryGet and Consume, used by transitions, log nothing.
 */
using Engine.Diagnostics;

namespace Engine.Animation;

/// <summary>One animator's parameter values, by name; unknown names and wrong types are logged once each.</summary>
internal sealed class AnimatorParameterValues
{
    private readonly Dictionary<string, (AnimatorParameterType Type, float Value)> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by name alone: a second, different misuse of the same name stays silent until Reset.
    /// </summary>
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Func<string> owner;

    public AnimatorParameterValues(Func<string> owner) => this.owner = owner;

    public void Reset(AnimatorController? controller)
    {
        values.Clear();
        reported.Clear();
        if (controller is null) return;
        foreach (var parameter in controller.Parameters)
        {
            // Defaults are normalised to their type: 0.3 becomes 1 for a Bool or Trigger, 2.7
            // becomes 2 for an Int, and a Float is kept as it is.
            var value = parameter.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger
                ? (parameter.DefaultValue != 0f ? 1f : 0f)
                : parameter.Type == AnimatorParameterType.Int ? MathF.Truncate(parameter.DefaultValue) : parameter.DefaultValue;
            // Assigned rather than added, so a duplicate name doesn't throw; the last one wins.
            values[parameter.Name] = (parameter.Type, value);
        }
    }

    public bool Has(string name) => values.ContainsKey(name);

    public bool TryGet(string name, out AnimatorParameterType type, out float value)
    {
        if (values.TryGetValue(name, out var entry))
        {
            type = entry.Type;
            value = entry.Value;
            return true;
        }
        type = default;
        value = 0f;
        return false;
    }

    public float Get(string name, AnimatorParameterType type, bool allowTrigger = false)
    {
        if (!Check(name, type, allowTrigger)) return 0f;
        return values[name].Value;
    }

    public void Set(string name, AnimatorParameterType type, float value, bool allowTrigger = false)
    {
        if (!Check(name, type, allowTrigger)) return;
        // The declared type is kept, not the caller's, so a trigger written through allowTrigger
        // can still be consumed.
        values[name] = (values[name].Type, value);
    }

    /// <summary>Clears a trigger a transition tested; other kinds are left as they are.</summary>
    public void Consume(string name)
    {
        if (values.TryGetValue(name, out var entry) && entry.Type == AnimatorParameterType.Trigger) values[name] = (entry.Type, 0f);
    }

    private bool Check(string name, AnimatorParameterType type, bool allowTrigger)
    {
        // A dictionary lookup throws on a null key, hence the empty name.
        if (!values.TryGetValue(name ?? "", out var entry))
        {
            Report(name ?? "", $"[Animator] Parameter \"{name}\" does not exist on {owner()}");
            return false;
        }
        if (entry.Type == type || (allowTrigger && entry.Type == AnimatorParameterType.Trigger)) return true;
        Report(name!, $"[Animator] Parameter \"{name}\" on {owner()} is a {entry.Type}, not a {type}");
        return false;
    }

    private void Report(string name, string message)
    {
        if (reported.Add(name)) Log.Warning(message);
    }
}
