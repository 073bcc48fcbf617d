namespace Orvia.Frontend;

/// <summary>
/// The save format of the local save. Stands in for the save system's local store until it
/// lands: without a local store there is no document, so nothing needs migrating.
/// </summary>
public static class LocalSaveFormat
{
    public static int? Read() => null;
}
