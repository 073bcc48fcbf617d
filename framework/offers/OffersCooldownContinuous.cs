using System.Xml;

namespace Vantor.Offers;

/// <summary>A cooldown counted in play time; zero as its end means not fixed yet.</summary>
public sealed class OffersCooldownContinuous : OffersCooldown
{
    public const string TAG = nameof(OffersCooldownContinuous);

    private TimeSpan m_targetTime;

    public OffersCooldownContinuous(XmlNode node) : base(node) =>
        m_targetTime = OfferXml.ParseSpanOrZero(node.GetAttribute(ATTRIBUTE_TARGET, null));

    protected override string tag => TAG;

    public TimeSpan targetTime
    {
        get
        {
            if (m_targetTime == TimeSpan.Zero && ContinuousTimeTracker.exists)
                m_targetTime = OfferXml.AddSaturating(ContinuousTimeTracker.instance!.inGameTime, duration);
            return m_targetTime;
        }
    }

    /// <summary>Without play-time counting the cooldown holds, so nothing is given on an unknown clock.</summary>
    public override bool isActive
    {
        get
        {
            var target = targetTime;
            if (target == TimeSpan.Zero || !ContinuousTimeTracker.exists) return true;
            return ContinuousTimeTracker.instance!.inGameTime < target;
        }
    }

    public override TimeSpan timeUntilInactive =>
        ContinuousTimeTracker.exists ? OfferXml.AddSaturating(targetTime, -ContinuousTimeTracker.instance!.inGameTime) : TimeSpan.MaxValue;

    protected override string FormatTarget() => OfferXml.FormatSpan(targetTime);
}
