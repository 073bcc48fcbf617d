namespace Vantor.Offers;

/// <summary>Shows the player an offer whose reminder fell due; consumes its reminders once shown.</summary>
public interface IReminderHandler
{
    void PresentReminder(Offer offer);
}
