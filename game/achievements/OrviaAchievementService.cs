using Vantor;
using Vantor.Achievements;

namespace Orvia.Achievements;

/// <summary>The game's achievements, each belonging to one airport; counted per airport for the record and its badges.</summary>
public class OrviaAchievementService : AchievementService<OrviaAchievementController, OrviaAchievementModel>
{
    public OrviaAchievementService(AchievementServiceConfiguration configuration) : base(configuration)
    {
    }

    /// <summary>The registered service when it is the game's, else none.</summary>
    public static OrviaAchievementService? Registered =>
        ServiceProvider.DefaultProvider.TryGetService<AchievementService<OrviaAchievementController, OrviaAchievementModel>>(out var service)
            ? service as OrviaAchievementService
            : null;

    /// <summary>The airport's achievements in the file's order; a null id matches none.</summary>
    public List<OrviaAchievementController> GetAchievementsByAirport(HashedString? airportID)
    {
        var found = new List<OrviaAchievementController>();
        if (airportID is null) return found;
        foreach (var controller in AchievementControllers.Values)
        {
            if (controller.Model?.AirportID == airportID) found.Add(controller);
        }
        return found;
    }

}
