using System.Xml;

namespace Vantor.Offers;

/// <summary>Due after an amount of play time from its first question, whatever the wall clock says.</summary>
public sealed class RemindAtRelativeContinuous : IOfferReminder
{
    public const string TAG = nameof(RemindAtRelativeContinuous);
    public const string ATTRIBUTE_TIME = "time";
    public const string ATTRIBUTE_TARGET = "target";

    public readonly TimeSpan timeSpan;
    private TimeSpan? _targetInGameTime;

    public RemindAtRelativeContinuous(XmlNode node)
    {
        timeSpan = OfferXml.ParseSpan(node.GetAttribute(ATTRIBUTE_TIME, null));
        var target = node.GetAttribute(ATTRIBUTE_TARGET, null);
        if (!string.IsNullOrWhiteSpace(target)) _targetInGameTime = OfferXml.ParseSpanOrZero(target);
    }

    /// <summary>The play-time reading at which it falls due; fixed on the first question while play time is counted.</summary>
    public TimeSpan? targetInGameTime
    {
        get
        {
            if (_targetInGameTime is null && ContinuousTimeTracker.exists)
                _targetInGameTime = OfferXml.AddSaturating(ContinuousTimeTracker.instance!.inGameTime, timeSpan);
            return _targetInGameTime;
        }
    }

    public bool shouldRemind =>
        targetInGameTime is { } target && ContinuousTimeTracker.exists && ContinuousTimeTracker.instance!.inGameTime >= target;

    public XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        element.SetAttribute(ATTRIBUTE_TIME, OfferXml.FormatSpan(timeSpan));
        if (_targetInGameTime is { } target) element.SetAttribute(ATTRIBUTE_TARGET, OfferXml.FormatSpan(target));
        return element;
    }
}
