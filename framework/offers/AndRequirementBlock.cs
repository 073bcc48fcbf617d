/*
 * Gives a requirement block its "And" rule by comparing the number of satisfied children with the
 * number of children.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Holds when every child holds; an empty block holds.</summary>
[TypeActivatorID(AndRequirementBlock.TAG)]
public sealed class AndRequirementBlock : RequirementBlock
{
    public const string TAG = "And";

    public AndRequirementBlock()
    {
    }

    public AndRequirementBlock(XmlNode node) : base(node)
    {
    }

    protected override string tag => TAG;

    /// <summary>
    /// 2 of 3 gives false; 0 of 0 gives true.
    /// </summary>
    protected override bool Combine(int satisfied, int count) => satisfied == count;
}
