namespace Vantor.Offers;

/// <summary>When an offer the player holds should be shown to them again.</summary>
public interface IOfferReminder : ISerializableToXML
{
    /// <summary>Due now. Asking fixes the reminder's start the first time it can.</summary>
    bool shouldRemind { get; }
}
