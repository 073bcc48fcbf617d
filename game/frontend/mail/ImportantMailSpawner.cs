using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// On the main screen: letters marked to display themselves open on their own once the player knows the game,
/// each at most once a run; the UI shows them when the main screen is current, in attention order.
/// </summary>
public class ImportantMailSpawner : BaseBehaviour, IMessageObserver
{
    public const string DEFAULT_CONTENT_LOCK = "tutorial/options";

    public int userAttentionPriority;
    public string contentLock = DEFAULT_CONTENT_LOCK;
    public readonly HashSet<Guid> lettersShownThisSession = [];

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(MailSystem.MESSAGE_LETTER_ADDED, this, QueueLettersToSpawn);
        QueueLettersToSpawn();
    }

    public virtual void QueueLettersToSpawn()
    {
        if (!MailSystem.exists || !LockedContentSystem.exists || !LockedContentSystem.instance!.IsContentUnlocked(contentLock)) return;
        foreach (var letter in MailSystem.instance!.allVisibleLetters.ToList())
        {
            if (ShouldAutoShowLetter(letter)) QueueLetterToSpawn(letter);
        }
    }

    public virtual bool ShouldAutoShowLetter(BasicMailLetter letter) =>
        !MailSystem.instance!.IsLetterRead(letter)
        && !string.IsNullOrEmpty(letter.autoDisplayLocation)
        && MailPopup.IsForCurrentAirport(letter)
        && !lettersShownThisSession.Contains(letter.guid);

    public virtual void QueueLetterToSpawn(BasicMailLetter letter)
    {
        lettersShownThisSession.Add(letter.guid);
        if (!UISystem.exists) return;
        var ui = UISystem.instance!;
        var record = ui.GetEntityData(UIConstants.popup_mail_letter);
        record.userAttentionPriority = userAttentionPriority;
        record.requiredCurrentViews = [UIConstants.screen_main];
        ui.Spawn(record, new SmartDictionary { [MailLetterPopup.ARG_LETTER] = letter, [MailLetterPopup.ARG_IS_PROMPT] = true });
    }
}
