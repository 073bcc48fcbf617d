namespace Vantor;

/// <summary>A loaded object kept while any referencer holds it; each referencer counts once.</summary>
public interface IRefCountedObject
{
    int referenceCount { get; }

    void AddReference(HashedString reference);

    bool RemoveReference(HashedString reference);

    IEnumerable<HashedString> GetReferences();

    /// <summary>Releases the object when nobody refers to it any more, or at once when forced.</summary>
    bool Unload(bool forceUnload);
}
