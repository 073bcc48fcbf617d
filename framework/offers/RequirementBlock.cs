using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// A logical block over child requirements. Every child is asked on every check, even once the
/// answer is decided, because relative time rules fix their start on their first question.
/// </summary>
public abstract class RequirementBlock : XmlRequirement
{
    private bool isCheckingRequirements;

    public readonly List<XmlRequirement> requirements = [];

    protected RequirementBlock()
    {
    }

    protected RequirementBlock(XmlNode node) : base(node) => Offer.LoadRequirements(node, requirements);

    protected abstract string tag { get; }

    /// <summary>The block's answer from how many of its children hold.</summary>
    protected abstract bool Combine(int satisfied, int count);

    public override bool isSatisfied
    {
        get
        {
            // A child that leads back to this block gets "not met" instead of recursing.
            if (isCheckingRequirements) return false;
            isCheckingRequirements = true;
            try
            {
                var satisfied = 0;
                foreach (var requirement in requirements)
                    if (requirement.isSatisfied) satisfied++;
                return Combine(satisfied, requirements.Count);
            }
            finally
            {
                isCheckingRequirements = false;
            }
        }
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(tag);
        XmlSerializer.SerializeObjects(element, requirements);
        return element;
    }
}
