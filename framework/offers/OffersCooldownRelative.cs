using System.Xml;

namespace Vantor.Offers;

/// <summary>A cooldown on the trusted wall clock; the earliest date as its end means not fixed yet.</summary>
public sealed class OffersCooldownRelative : OffersCooldown
{
    public const string TAG = nameof(OffersCooldownRelative);

    private DateTime m_targetTime = DateTime.MinValue;

    public OffersCooldownRelative(XmlNode node) : base(node) =>
        m_targetTime = RemindAtRelative.ReadOptionalDate(node.GetAttribute(ATTRIBUTE_TARGET, null)) ?? DateTime.MinValue;

    protected override string tag => TAG;

    public DateTime targetTime
    {
        get
        {
            if (m_targetTime == DateTime.MinValue && TimeSystem.trustedTime is { } now)
                m_targetTime = OfferXml.AddSaturating(now, duration);
            return m_targetTime;
        }
    }

    /// <summary>Without a trusted time the cooldown holds, so nothing is given on an unknown clock.</summary>
    public override bool isActive
    {
        get
        {
            var target = targetTime;
            if (target == DateTime.MinValue || TimeSystem.trustedTime is not { } now) return true;
            return now < target;
        }
    }

    public override TimeSpan timeUntilInactive =>
        TimeSystem.trustedTime is { } now ? OfferXml.Difference(targetTime, now) : TimeSpan.MaxValue;

    protected override string FormatTarget() => OfferXml.FormatDate(targetTime);
}
