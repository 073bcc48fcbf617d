using System.Xml;

namespace Vantor;

/// <summary>
/// The shared part of the two relative bounds: an offset, and the rule's own first evaluation
/// time, which it fixes the first time it is asked as a requirement while a time is known.
/// </summary>
public abstract class RelativeBound : XmlRequirement
{
    public const string ATTRIBUTE_TIME = "time";
    public const string ATTRIBUTE_FIRST_EVAL_TIME = "firstEvalTime";

    protected DateTime? _firstEvaluatedTime;

    protected RelativeBound()
    {
    }

    protected RelativeBound(XmlNode node, string elementName) : base(node)
    {
        var firstEvalTime = node.GetAttribute(ATTRIBUTE_FIRST_EVAL_TIME, null);
        if (!string.IsNullOrEmpty(firstEvalTime)) _firstEvaluatedTime = TimeWindowText.ParseDate(firstEvalTime);
        offsetText = node.GetAttribute(ATTRIBUTE_TIME, null)
            ?? throw new FormatException($"[{elementName}] The element has no \"{ATTRIBUTE_TIME}\" attribute.");
    }

    public DateTime? firstEvaluatedTime => _firstEvaluatedTime;

    /// <summary>The "time" attribute as read, for the subclass to parse.</summary>
    protected string? offsetText { get; }

    protected abstract TimeSpan offset { get; }

    /// <summary>The current time against first evaluation + offset; false while there is no time.</summary>
    public override bool isSatisfied
    {
        get
        {
            if (TimeSystem.trustedTime is not { } now) return false;
            _firstEvaluatedTime ??= now;
            return IsSatisfiedAt(now, TimeWindowText.Add(_firstEvaluatedTime.Value, offset));
        }
    }

    protected abstract bool IsSatisfiedAt(DateTime now, DateTime bound);

    protected XmlNode ToXml(XmlDocument document, string elementName)
    {
        var element = document.CreateElement(elementName);
        element.SetAttribute(ATTRIBUTE_TIME, TimeWindowText.FormatSpan(offset));
        element.SetAttribute(ATTRIBUTE_FIRST_EVAL_TIME, _firstEvaluatedTime is { } first ? TimeWindowText.FormatDate(first) : string.Empty);
        return element;
    }
}
