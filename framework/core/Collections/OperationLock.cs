using System.Collections;

namespace Vantor;

/// <summary>
/// A set of lock names guarding one operation (saving, loading, a reset): the operation runs only
/// while the set is empty. Each party that wants to hold it off adds its own name and removes it when done.
/// </summary>
public class OperationLock : IEnumerable<HashedString>
{
    private readonly List<HashedString> names = [];

    public int count => names.Count;

    public bool isUnlocked => names.Count == 0;

    /// <summary>Adds the name; adding a held name again changes nothing.</summary>
    public bool Add(HashedString name)
    {
        if (names.Contains(name)) return false;
        names.Add(name);
        return true;
    }

    public bool Remove(HashedString name) => names.Remove(name);

    public bool Contains(HashedString name) => names.Contains(name);

    public IEnumerator<HashedString> GetEnumerator() => names.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
