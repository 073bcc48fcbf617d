using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// One row of the mail list: the letter's title, age and time left, a marker when it carries rewards, faded
/// once read. A tap opens the letter.
/// </summary>
public class LetterListEntry : BaseLetterView, IMessageObserver
{
    public const string KEY_EXPIRES_PREFIX = "mail/time_expires_prefix";
    public const string KEY_EXPIRES_DAYS = "mail/time_expires_days";
    public const string KEY_EXPIRES_HOURS = "mail/time_expires_hours";
    public const string KEY_EXPIRES_MINUTES = "mail/time_expires_minutes";
    public const float ReadAlpha = 0.5f;

    public AnyTextLabel? expirationLabel;
    public CanvasGroup? entryCanvasGroup;
    public SceneObject? claimableRoot;

    private readonly NumberReplacer expiryNumbers = new();
    private readonly System.Text.StringBuilder expiryText = new();
    // The remaining whole seconds the label shows; -1 before the first text, 0 once blank.
    private long shownRemainingSeconds = -1;

    public override void Initialize(BasicMailLetter? letter)
    {
        base.Initialize(letter);
        claimableRoot?.SetActive(letter?.awardables is { Count: > 0 });
        shownRemainingSeconds = -1;
        RefreshReadState();
        RefreshExpirationLabel();
        Messenger.RemoveObserver(this);
        Messenger.RegisterObserver(MailSystem.MESSAGE_LETTER_READ, this, RefreshReadState);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        RefreshExpirationLabel();
    }

    /// <summary>Opens the letter in its own popup, unless a letter is already opening or open over the list.</summary>
    public void Click()
    {
        if (letter is null) return;
        // A second tap while the first letter's popup opens would stack another letter over it.
        if (Vantor.UISystem.exists && Vantor.UISystem.instance!.GetEntityByID(UIConstants.popup_mail_letter) is { state: not (UIEntityState.despawning or UIEntityState.destroyed) }) return;
        GameUI.Spawn(UIConstants.popup_mail_letter, new SmartDictionary { [MailLetterPopup.ARG_LETTER] = letter });
    }

    public void RefreshReadState()
    {
        if (entryCanvasGroup is null || letter is null) return;
        var read = MailSystem.exists && MailSystem.instance!.IsLetterRead(letter);
        entryCanvasGroup.Alpha = read ? ReadAlpha : 1f;
    }

    /// <summary>The time left in the letter's window: days and hours where there are any, minutes always; blank without a window.</summary>
    public void RefreshExpirationLabel()
    {
        if (!expirationLabel) return;
        var remaining = TimeSpan.Zero;
        if (TimeSystem.trustedTime is { } now && letter?.timeWindow is { } window && window.GetNextInvalidTime(now) is { } end)
            remaining = end - now;
        if (remaining <= TimeSpan.Zero)
        {
            if (shownRemainingSeconds == 0) return;
            shownRemainingSeconds = 0;
            expirationLabel!.text = "";
            return;
        }
        var seconds = (long)remaining.TotalSeconds;
        if (seconds == shownRemainingSeconds) return;
        shownRemainingSeconds = seconds;
        expiryNumbers["days"] = remaining.Days;
        expiryNumbers["totalDays"] = remaining.TotalDays;
        expiryNumbers["hours"] = remaining.Hours;
        expiryNumbers["totalHours"] = remaining.TotalHours;
        expiryNumbers["minutes"] = remaining.Minutes;
        expiryNumbers["seconds"] = remaining.Seconds;
        var localizer = LocalizationSystem.localizer;
        expiryText.Clear();
        localizer.AppendLocalized(KEY_EXPIRES_PREFIX, expiryNumbers, expiryText);
        if (remaining.Days >= 1) localizer.AppendLocalized(KEY_EXPIRES_DAYS, expiryNumbers, expiryText.Append(' '));
        if (remaining.Hours >= 1) localizer.AppendLocalized(KEY_EXPIRES_HOURS, expiryNumbers, expiryText.Append(' '));
        localizer.AppendLocalized(KEY_EXPIRES_MINUTES, expiryNumbers, expiryText.Append(' '));
        expirationLabel!.text = expiryText.ToString();
    }
}
