using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Holds when not every child holds; an empty block does not. Meant for one child: with several it
/// holds as soon as one of them fails.
/// </summary>
[TypeActivatorID(NotRequirementBlock.TAG)]
public sealed class NotRequirementBlock : RequirementBlock
{
    public const string TAG = "Not";

    public NotRequirementBlock()
    {
    }

    public NotRequirementBlock(XmlNode node) : base(node)
    {
        if (requirements.Count > 1)
            Engine.Diagnostics.Log.Error("[NotRequirementBlock] Initializing <Not> with multiple requirements is not supported and can lead to unexpected behaviour");
    }

    protected override string tag => TAG;

    protected override bool Combine(int satisfied, int count) => count > 0 && satisfied < count;
}
