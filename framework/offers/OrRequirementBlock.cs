using System.Xml;

namespace Vantor.Offers;

/// <summary>Holds when at least one child holds; an empty block does not.</summary>
[TypeActivatorID(OrRequirementBlock.TAG)]
public sealed class OrRequirementBlock : RequirementBlock
{
    public const string TAG = "Or";

    public OrRequirementBlock()
    {
    }

    public OrRequirementBlock(XmlNode node) : base(node)
    {
    }

    protected override string tag => TAG;

    protected override bool Combine(int satisfied, int count) => satisfied > 0;
}
