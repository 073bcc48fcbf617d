/*
 * Pairs a readable yes-or-no condition with writing itself as an XML node.
 */
namespace Vantor;

public interface IXmlRequirement : ISerializableToXML
{
    bool isSatisfied { get; }
}
