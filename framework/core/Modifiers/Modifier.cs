namespace Vantor;

/// <summary>A change of one kind (output, cycle time, cost, …) aimed at a target; an empty target means every target.</summary>
public readonly record struct Modifier
{
    public readonly HashedString kind;
    public readonly StackableNumber number;
    public readonly HashedString? target;

    /// <summary>Who donated the modifier; for display and tracing only.</summary>
    public readonly HashedString? source;

    [Newtonsoft.Json.JsonConstructor]
    public Modifier(HashedString kind, StackableNumber number, HashedString? target, HashedString? source)
    {
        this.kind = kind;
        this.number = number;
        this.target = target;
        this.source = source;
    }

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{{kind: {0}, number: {1}, target: {2}, source: {3}}}", kind, number, target, source);
}
