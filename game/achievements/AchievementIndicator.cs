using Vantor;
using Vantor.UI;

namespace Orvia.Achievements;

/// <summary>
/// A badge counting the reached milestones not yet claimed: of one airport once bound to it, of all
/// airports when its airport is empty. A badge that waits to be bound stays hidden until then.
/// </summary>
public class AchievementIndicator : UIIndicator
{
    public bool _requiresInitialization;
    public string _airportId = "";
    public OrviaAchievementService? _achievementService;

    protected override void OnCreate()
    {
        _achievementService = OrviaAchievementService.Registered;
        base.OnCreate();
    }

    public void Initialize(string? airportID)
    {
        _airportId = airportID ?? "";
        _requiresInitialization = false;
        _achievementService = OrviaAchievementService.Registered;
        // Bound again (a reused plate): one set of listeners, not one per binding.
        UnregisterObservers();
        RegisterObservers();
        Refresh();
    }

    public override void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
    {
        base.RegisterObservers(observer, refreshFunc);
        Messenger.RegisterObserver(OrviaAchievementController.MESSAGE_ACHIEVEMENT_COMPLETED, observer, refreshFunc);
        Messenger.RegisterObserver(OrviaAchievementController.MESSAGE_ACHIEVEMENT_CLAIMED, observer, refreshFunc);
        areListenersRegistered = true;
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    public override bool ShouldShow() => !_requiresInitialization && _achievementService is not null && base.ShouldShow();

    public override void RefreshValue()
    {
        var count = 0;
        if (_achievementService is { } service)
        {
            var controllers = string.IsNullOrEmpty(_airportId) ? service.GetAchievementControllers : service.GetAchievementsByAirport(_airportId);
            foreach (var controller in controllers) count += controller.GetUnclaimedMilestoneCount();
        }
        SetValue(count);
    }
}
