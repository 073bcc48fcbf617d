/*
 * Counts holders as a set of ids, so two adds by one id need one removal, and delegates the actual
 * release to the subclass's parameterless Unload.
 */
namespace Vantor;

public abstract class RefCountedObject<T> : IRefCountedObject where T : class
{
    public T? value;
    protected HashSet<HashedString> references = [];

    protected RefCountedObject(T? value) => this.value = value;

    public virtual int referenceCount => references.Count;

    /// <summary>Null or empty ids are ignored.</summary>
    public virtual void AddReference(HashedString reference)
    {
        if (!HashedString.IsNullOrEmpty(reference)) references.Add(reference);
    }

    public virtual bool RemoveReference(HashedString reference) =>
        !HashedString.IsNullOrEmpty(reference) && references.Remove(reference);

    /// <summary>
    /// This is the live set, so adding a new id while enumerating it throws.
    /// </summary>
    public virtual IEnumerable<HashedString> GetReferences() => references;

    /// <summary>After unloading the holder is spent; its owner drops it.</summary>
    public virtual bool Unload(bool forceUnload)
    {
        if (!forceUnload && references.Count > 0) return false;
        // Must run before value is cleared, since overrides read it to find what to release.
        Unload();
        value = null;
        references = [];
        return true;
    }

    /// <summary>Releases <see cref="value"/>.</summary>
    public abstract void Unload();
}
