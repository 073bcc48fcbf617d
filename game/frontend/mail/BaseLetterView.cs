using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// Shows one letter's title, body and age. Letter texts come from outside (support, the backend), so they
/// reach the labels escaped: markup in them shows as typed, and only the localizer's tokens are expanded.
/// </summary>
public class BaseLetterView : BaseBehaviour
{
    public const string KEY_TIME_SENT_PREFIX = "mail/time_sent_";
    public const string UNIT_DAYS = "days", UNIT_HOURS = "hours", UNIT_MINUTES = "minutes";

    public AnyTextLabel? titleLabel;
    public AnyTextLabel? bodyLabel;
    public AnyTextLabel? dateLabel;
    public BasicMailLetter? letter;
    public readonly NumberReplacer numbers = new();

    // The age the date label shows, so a frame within the same minute formats nothing.
    private string? shownAgeKey;
    private long shownAgeValue = -1;

    public virtual void Initialize(BasicMailLetter? letter)
    {
        this.letter = letter;
        shownAgeKey = null;
        if (letter is null) return;
        titleLabel?.SetTextIfNotNull(RichTextEscaping.Escape(letter.titleText));
        if (bodyLabel && !string.IsNullOrEmpty(letter.bodyText))
            bodyLabel!.text = LocalizationSystem.localizer.FormatText(RichTextEscaping.Escape(letter.bodyText));
        if (dateLabel && letter.dateReceived == default) dateLabel!.text = "";
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        RefreshDateLabel();
    }

    /// <summary>The letter's age in whole days, hours or minutes; nothing while the time is unknown.</summary>
    public void RefreshDateLabel()
    {
        if (!dateLabel || letter is null || letter.dateReceived == default || TimeSystem.trustedTime is not { } now) return;
        var age = now - letter.dateReceived.ToUniversalTime();
        string unit;
        long shown;
        if (age.TotalDays >= 1)
        {
            (unit, shown) = (UNIT_DAYS, age.Days);
            numbers["days"] = age.Days;
            numbers["totalDays"] = age.TotalDays;
        }
        else if (age.Hours >= 1)
        {
            (unit, shown) = (UNIT_HOURS, age.Hours);
            numbers["hours"] = age.Hours;
            numbers["totalHours"] = age.TotalHours;
        }
        else
        {
            (unit, shown) = (UNIT_MINUTES, age.Minutes);
            numbers["minutes"] = age.Minutes;
        }
        if (ReferenceEquals(unit, shownAgeKey) && shown == shownAgeValue) return;
        (shownAgeKey, shownAgeValue) = (unit, shown);
        dateLabel!.text = LocalizationSystem.localizer.Localize(AgeKey(unit), numbers);
    }

    private static string AgeKey(string unit) => unit switch
    {
        UNIT_DAYS => KEY_TIME_SENT_PREFIX + UNIT_DAYS,
        UNIT_HOURS => KEY_TIME_SENT_PREFIX + UNIT_HOURS,
        _ => KEY_TIME_SENT_PREFIX + UNIT_MINUTES,
    };
}
