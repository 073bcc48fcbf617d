/*
 * Adds achievement rows to the debug menu, provided an achievement service is present at
 * registration. Two rows act on the whole set through the service itself; the others offer a list
 * of IDs and pass the chosen one, as text, to a handler below. Each handler looks the achievement
 * up again by that text and changes it, so no achievement object is held between presses.
 */
using Engine.Diagnostics;
using Vantor;

namespace Orvia;

/// <summary>The rows of the category "Achievements": resets and progress of the game's achievements.</summary>
public partial class DebugSystem
{
    public const string CATEGORY_ACHIEVEMENTS = "Achievements";
    public const string RESET_ALL_ACHIEVEMENTS = "Reset All Achievements";
    public const string UNCLAIM_ALL_ACHIEVEMENTS = "Un-claim All Achievements";
    public const string RESET_ACHIEVEMENT_PROGRESS = "Reset Specific Achievement Progress";
    public const string RESET_ACHIEVEMENT_CLAIMS = "Reset Specific Achievement Claims";
    public const string INCREMENT_ACHIEVEMENT = "Increment achievement progress to next milestone";
    public const string RESET_ACHIEVEMENT_PROGRESS_HERE = "Reset Specific Achievement Progress (this airport)";
    public const string RESET_ACHIEVEMENT_CLAIMS_HERE = "Reset Specific Achievement Claims (this airport)";
    public const string INCREMENT_ACHIEVEMENT_HERE = "Increment progress to next milestone (this airport)";

    private void RegisterAchievements(DebugUI? menu)
    {
        // Without a service the category gets no rows from here, and nothing is logged.
        if (_orviaAchievementService is not { } service) return;
        // This row and the next bind to the service instance found now, whereas the per-ID
        // handlers read the field anew on each press.
        menu.AddAction(CATEGORY_ACHIEVEMENTS, RESET_ALL_ACHIEVEMENTS, service.ResetAllAchievements);
        menu.AddAction(CATEGORY_ACHIEVEMENTS, UNCLAIM_ALL_ACHIEVEMENTS, service.UnclaimAllAchievements);
        menu.AddMultiAction(CATEGORY_ACHIEVEMENTS, RESET_ACHIEVEMENT_PROGRESS, Texts(service.GetAllAchievementIDs()), ResetAchievement, true);
        menu.AddMultiAction(CATEGORY_ACHIEVEMENTS, RESET_ACHIEVEMENT_CLAIMS, Texts(service.GetAllAchievementIDs()), ResetAchievementClaims, true);
        menu.AddMultiAction(CATEGORY_ACHIEVEMENTS, INCREMENT_ACHIEVEMENT, Texts(service.GetAllAchievementIDs()), IncrementAchievementProgress, true);
        // The "this airport" rows reuse the handlers above; only the ID list differs.
        menu.AddMultiAction(CATEGORY_ACHIEVEMENTS, RESET_ACHIEVEMENT_PROGRESS_HERE, Texts(service.GetActiveAchievementIDs()), ResetAchievement, true);
        menu.AddMultiAction(CATEGORY_ACHIEVEMENTS, RESET_ACHIEVEMENT_CLAIMS_HERE, Texts(service.GetActiveAchievementIDs()), ResetAchievementClaims, true);
        // Takes its IDs from a different query than the two rows before it, so the lists can
        // differ.
        menu.AddMultiAction(CATEGORY_ACHIEVEMENTS, INCREMENT_ACHIEVEMENT_HERE, Texts(service.GetActivePersistantAchievementIDs()), IncrementAchievementProgress, true);
    }

    // Enumerated when the row is pressed, so the lists follow the airport of the moment.
    private static IEnumerable<string> Texts<T>(IEnumerable<T> ids) => ids.Select(id => id?.ToString() ?? "");

    private void ResetAchievement(string id)
    {
        Log.Info("Resetting achievement " + id);
        // An ID that finds no achievement ends here silently; the line logged above shows the
        // request, not a completed reset.
        _orviaAchievementService?.GetAchievementById(id)?.ResetAchievementProgress();
    }

    private void ResetAchievementClaims(string id)
    {
        Log.Info("Resetting achievement claims " + id);
        // Touches the claimed progress through its own call, separate from the progress reset
        // above.
        _orviaAchievementService?.GetAchievementById(id)?.ResetAchievementClaimedProgress();
    }

    private void IncrementAchievementProgress(string id)
    {
        Log.Info("Incrementing achievement " + id);
        // One press makes one attempt at the next milestone, and its outcome is not reported.
        _orviaAchievementService?.GetAchievementById(id)?.TrySetAchievementProgressToNextMilestone();
    }
}
