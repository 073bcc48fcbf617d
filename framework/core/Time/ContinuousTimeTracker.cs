using System.Globalization;
using Engine;

namespace Vantor;

/// <summary>
/// Counts the time the game has actually run: in total, since the local calendar date last changed,
/// and in this process, plus the number of distinct local dates it ran on. Independent of the trusted
/// wall-clock time; saved with the game.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public class ContinuousTimeTracker : BehaviourSingleton<ContinuousTimeTracker>, IPersistentDataSource
{
    public const string SAVE_KEY_IN_GAME_TIME = "inGameTime";
    public const string SAVE_KEY_IN_GAME_TIME_TODAY = "inGameTimeToday";
    public const string SAVE_KEY_UNIQUE_DAYS_PLAYED = "uniqueDaysPlayed";
    public const string SAVE_KEY_LAST_DATE_PLAYED = "lastDatePlayed";

    public TimeSpan inGameTime;
    public TimeSpan inGameTimeToday;
    public TimeSpan inSessionTime;
    public int uniqueDaysPlayed;

    /// <summary>The local calendar date of the last frame; the earliest date before the first.</summary>
    public DateTime lastDatePlayed = DateTime.MinValue;

    protected override void OnUpdate() => Advance(TimeSpan.FromSeconds(Time.DeltaTime));

    /// <summary>One frame of running time: a new local date counts a day and restarts today's time.</summary>
    public void Advance(TimeSpan frameTime)
    {
        var today = DeviceClock.localToday;
        if (today != lastDatePlayed)
        {
            lastDatePlayed = today;
            inGameTimeToday = TimeSpan.Zero;
            uniqueDaysPlayed++;
        }
        inGameTime += frameTime;
        inGameTimeToday += frameTime;
        inSessionTime += frameTime;
    }

    public virtual void SaveData(PersistentData persistentData)
    {
        persistentData.SaveObject(SAVE_KEY_IN_GAME_TIME, inGameTime.ToString("c", CultureInfo.InvariantCulture));
        persistentData.SaveObject(SAVE_KEY_IN_GAME_TIME_TODAY, inGameTimeToday.ToString("c", CultureInfo.InvariantCulture));
        persistentData.SaveObject(SAVE_KEY_UNIQUE_DAYS_PLAYED, uniqueDaysPlayed);
        // A calendar date, not an instant: written without a zone so it reads back as the same date anywhere.
        persistentData.SaveObject(SAVE_KEY_LAST_DATE_PLAYED,
            DateTime.SpecifyKind(lastDatePlayed.Date, DateTimeKind.Unspecified).ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
    }

    /// <summary>Unreadable or absent values start from zero, 0 and the earliest date; loading always succeeds.</summary>
    public virtual PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        inGameTime = persistentData.LoadTimeSpan(SAVE_KEY_IN_GAME_TIME);
        inGameTimeToday = persistentData.LoadTimeSpan(SAVE_KEY_IN_GAME_TIME_TODAY);
        uniqueDaysPlayed = persistentData.LoadObject(SAVE_KEY_UNIQUE_DAYS_PLAYED, 0);
        var date = persistentData.LoadDateTime(SAVE_KEY_LAST_DATE_PLAYED);
        lastDatePlayed = DateTime.SpecifyKind(date.Date, DateTimeKind.Unspecified);
        return PersistentLoadResolution.successful;
    }
}
