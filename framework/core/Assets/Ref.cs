namespace Vantor;

/// <summary>A box for one mutable value, so a step routine can hand a result back to its caller.</summary>
public sealed class Ref<T>
{
    public T value;

    public Ref(T value = default!) => this.value = value;

    public static implicit operator T(Ref<T> box) => box.value;
}
