namespace Vantor;

/// <summary>
/// One loader's answer. The last two end the load with the <see cref="PersistentLoadResolution"/>
/// of the same number.
/// </summary>
public enum VersionedLoadResolution
{
    useAlternate = 1,
    useEmpty = 2,
    successful = 1000,
    callNextHighestFunction = 1001,
    callNextLowestFunction = 1002,
}

/// <summary>A loader of one save format.</summary>
public delegate VersionedLoadResolution VersionedLoadDelegate(PersistentData persistentData);
