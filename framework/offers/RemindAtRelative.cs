using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Due a wall-clock delay after it was first asked. "allowThisSession" false keeps it silent, and
/// its start unfixed, for the whole run in which it was read; the flag is not written back, so the
/// same reminder read from the save next run starts counting there.
/// </summary>
public sealed class RemindAtRelative : IOfferReminder
{
    public const string TAG = nameof(RemindAtRelative);
    public const string ATTRIBUTE_TIME = "time";
    public const string ATTRIBUTE_FIRST_EVAL = "firstEval";
    public const string ATTRIBUTE_ALLOW_THIS_SESSION = "allowThisSession";

    public readonly TimeSpan timeSpan;
    private DateTime? _firstEvaluatedTime;
    public readonly bool allowThisSession = true;

    public RemindAtRelative(XmlNode node)
    {
        timeSpan = OfferXml.ParseSpan(node.GetAttribute(ATTRIBUTE_TIME, null));
        _firstEvaluatedTime = ReadOptionalDate(node.GetAttribute(ATTRIBUTE_FIRST_EVAL, null));
        allowThisSession = !string.Equals(node.GetAttribute(ATTRIBUTE_ALLOW_THIS_SESSION, null), "false", StringComparison.InvariantCultureIgnoreCase);
    }

    /// <summary>Fixed from the trusted time on the first question that has one.</summary>
    public DateTime? firstEvaluatedTime => _firstEvaluatedTime ??= TimeSystem.trustedTime;

    public bool shouldRemind
    {
        get
        {
            if (!allowThisSession) return false;
            if (firstEvaluatedTime is not { } first || TimeSystem.trustedTime is not { } now) return false;
            return now >= OfferXml.AddSaturating(first, timeSpan);
        }
    }

    public XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        element.SetAttribute(ATTRIBUTE_TIME, OfferXml.FormatSpan(timeSpan));
        if (_firstEvaluatedTime is { } first) element.SetAttribute(ATTRIBUTE_FIRST_EVAL, OfferXml.FormatDate(first));
        return element;
    }

    // A damaged start restarts the delay rather than costing the player the whole offer.
    internal static DateTime? ReadOptionalDate(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return OfferXml.ParseDate(text);
        }
        catch (Exception exception) when (exception is FormatException or ArgumentException)
        {
            Engine.Diagnostics.Log.Error($"[{TAG}] Ignoring the unreadable time \"{text}\"");
            return null;
        }
    }
}
