namespace Vantor.Cloud;

/// <summary>Takes some entries of a save into a part of its own, uploaded under its own key.</summary>
public interface ICloudSaveSplitter
{
    string splitId { get; }

    /// <summary>Moves the entries this splitter takes out of the document into <paramref name="data"/>; false when it took none.</summary>
    bool TrySplit(PersistentData persistentData, out string splitId, out Dictionary<HashedString, object?>? data);
}
