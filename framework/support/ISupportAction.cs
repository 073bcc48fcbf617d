namespace Vantor.PlayerSupport;

/// <summary>One instruction of the support profile, read from and written back to its XML element.</summary>
public interface ISupportAction : ISerializableToXML
{
}
