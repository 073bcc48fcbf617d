namespace Vantor;

/// <summary>
/// Holds an operation off while any party has a lock name in it: each party adds its own name and
/// removes it when done. Used for the save, load and reset locks and a few screen locks.
/// </summary>
public class OperationLock : HashSet<HashedString>
{
    public bool isUnlocked => Count == 0;
}
