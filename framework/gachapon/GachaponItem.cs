namespace Vantor;

/// <summary>One prize a gachapon can give: its tier, its draw weight and the rewards it grants. Items are the same item when their ids are.</summary>
public struct GachaponItem : IEquatable<GachaponItem>
{
    public HashedString? id;
    public HashedString? tier;
    public float weight;
    public SmartDictionary? metaData;
    public List<Awardable>? rewards;

    public GachaponItem(HashedString? id, HashedString? tier, float weight, SmartDictionary? metaData, List<Awardable>? rewards)
    {
        this.id = id;
        this.tier = tier;
        this.weight = weight;
        this.metaData = metaData;
        this.rewards = rewards;
    }

    /// <summary>A copy with its own reward list; the rewards themselves are values.</summary>
    public GachaponItem(GachaponItem other) : this(other.id, other.tier, other.weight, other.metaData, other.rewards is null ? null : [.. other.rewards])
    {
    }

    public readonly bool Equals(GachaponItem other) => id == other.id;

    public override readonly bool Equals(object? obj) => obj is GachaponItem other && Equals(other);

    public override readonly int GetHashCode() => id?.GetHashCode() ?? 0;

    public static bool operator ==(GachaponItem left, GachaponItem right) => left.Equals(right);

    public static bool operator !=(GachaponItem left, GachaponItem right) => !left.Equals(right);
}
