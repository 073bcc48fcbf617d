namespace Vantor;

/// <summary>
/// A store whose copy can be present but unusable: part of it does not unpack. Such a copy reads
/// as none, so it is never loaded, but it is not absent either: the save system keeps its text for
/// support and does not save over it unless the loaded copy continues it.
/// </summary>
public interface IDamagedCopyStore
{
    /// <summary>The stored text of the unusable copy; none when the copy is usable or absent.</summary>
    string? damagedCopyText { get; }

    /// <summary>What is wrong with it, for the log and the kept file's report.</summary>
    string? damageDescription { get; }

    /// <summary>The parts of it that did unpack (its header, when that part did), only to decide whether saving over it is safe.</summary>
    PersistentData? damagedCopyReadableParts { get; }
}
