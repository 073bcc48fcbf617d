/*
 * Feeds a badge with the number of unread letters for the current airport. Each refresh recounts
 * from the mail system instead of adjusting a tally, so messages for added, removed and read
 * letters can share one callback.
 */
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>The unread-mail badge: the letters of this airport not yet read, refreshed as letters come, go and are read.</summary>
public class MailIndicator : UIIndicator
{
    public override void RefreshValue() => SetValue(CountUnreadMail());

    public static int CountUnreadMail()
    {
        if (!MailSystem.exists) return 0;
        var mail = MailSystem.instance!;
        var count = 0;
        foreach (var letter in mail.allVisibleLetters)
        {
            // Uses the same airport test as MailPopup.ListedLetters, so the badge counts no letter
            // the list leaves out.
            if (!mail.IsLetterRead(letter) && MailPopup.IsForCurrentAirport(letter)) count++;
        }
        return count;
    }

    public override void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
    {
        base.RegisterObservers(observer, refreshFunc);
        Messenger.RegisterObserver(MailSystem.MESSAGE_LETTER_ADDED, observer, refreshFunc);
        Messenger.RegisterObserver(MailSystem.MESSAGE_LETTER_REMOVED, observer, refreshFunc);
        Messenger.RegisterObserver(MailSystem.MESSAGE_LETTER_READ, observer, refreshFunc);
        areListenersRegistered = true;
    }
}
