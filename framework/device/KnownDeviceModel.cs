namespace Vantor;

/// <summary>A device on the built-in list: its advertising id and the name analytics gives it.</summary>
public sealed class KnownDeviceModel
{
    public string? id;
    public string? analyticName;
}
