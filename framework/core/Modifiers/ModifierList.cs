using System.Collections;

namespace Vantor;

/// <summary>The modifiers of one kind, in the order they were added.</summary>
public sealed class ModifierList : IEnumerable<Modifier>
{
    private readonly LinkedList<Modifier> modifiers = new();

    public int Count => modifiers.Count;

    public void Add(Modifier modifier) => modifiers.AddLast(modifier);

    public void Clear() => modifiers.Clear();

    public IEnumerator<Modifier> GetEnumerator() => modifiers.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
