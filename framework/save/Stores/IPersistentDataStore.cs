namespace Vantor;

/// <summary>
/// Where a save document is kept: the local file, or a cloud copy. The save system offers every
/// save to each store that <see cref="ShouldStoreData"/> admits, and reads each store's copy at start.
/// </summary>
public interface IPersistentDataStore
{
    /// <summary>Whether this store takes a save made for <paramref name="reason"/> now (its limiter's answer).</summary>
    bool ShouldStoreData(HashedString? reason, PersistentData persistentData);

    /// <summary>
    /// Stores the document. False when it could not be stored (the local file could not be written);
    /// a store that sends the document away answers true once it has been handed on.
    /// </summary>
    bool StoreData(PersistentData persistentData);

    /// <summary>The stored copy as a new document; none when nothing is stored or it cannot be read.</summary>
    PersistentData? GetStoredData();

    /// <summary>Forgets the stored copy. Stores that cannot raise <see cref="NotImplementedException"/>.</summary>
    void ClearStoredData();
}
