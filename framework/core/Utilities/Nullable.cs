namespace Vantor;

/// <summary>
/// An optional value that is a reference: a missing holder (null) means "no value", a present
/// holder always carries one. Serialises as {"value": …} or null, which keeps optional numbers in
/// static data and saves readable without the platform's nullable wrapper.
/// </summary>
public sealed class Nullable<T> : IEquatable<Nullable<T>>
    where T : struct
{
    public readonly T value;

    public Nullable(T value)
    {
        this.value = value;
    }

    public static implicit operator Nullable<T>(T value) => new(value);

    public static implicit operator Nullable<T>?(T? value) => value.HasValue ? new Nullable<T>(value.Value) : null;

    public static explicit operator T(Nullable<T>? holder) =>
        holder is null ? throw new InvalidOperationException($"A missing {typeof(T).Name} holder has no value.") : holder.value;

    public static explicit operator T?(Nullable<T>? holder) => holder is null ? null : holder.value;

    public bool Equals(Nullable<T>? other) => other is not null && EqualityComparer<T>.Default.Equals(value, other.value);

    public override bool Equals(object? obj) => obj is Nullable<T> other && Equals(other);

    public override int GetHashCode() => value.GetHashCode();

    public override string ToString() => value.ToString() ?? string.Empty;
}
