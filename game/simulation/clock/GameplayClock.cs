using Engine.Scenes;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>
/// The game's only tick. Once the main screen has loaded, every frame with a trusted time hands
/// that one time to the game-clock components on its object, in component order. Without a trusted
/// time nothing happens, so nothing is lost: the next trusted frame pays the whole span.
/// </summary>
public class GameplayClock : BaseBehaviour, IMessageObserver
{
    /// <summary>The game-clock components of this object, collected at creation.</summary>
    public IUpdateWithGameClock?[] updateWithGameClocks = [];

    /// <summary>False until "mainScreenLoaded".</summary>
    public bool hasGameLoaded;

    protected override void OnCreate()
    {
        base.OnCreate();
        updateWithGameClocks = [.. GetComponents<IUpdateWithGameClock>()];
        Messenger.RegisterObserver(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, this, OnMainScreenLoaded);
    }

    public void OnMainScreenLoaded() => hasGameLoaded = true;

    protected override void OnUpdate() => Tick();

    /// <summary>One clock step now: the developer tools' simulated absence pays at once through it.</summary>
    public void Tick()
    {
        if (!hasGameLoaded || !TryGetTrustedTime(out var now)) return;
        foreach (var clock in updateWithGameClocks)
        {
            // A clock component removed since creation is skipped, as an empty slot is.
            if (clock is null || clock is EngineObject { IsAlive: false }) continue;
            clock.UpdateWithGameClock(now);
        }
    }

    /// <summary>The active provider's time in UTC; the default date counts as no time.</summary>
    public static bool TryGetTrustedTime(out DateTime now)
    {
        now = default;
        if (TimeSystem.trustedTime is not { } time || time == default) return false;
        now = UtcTime.Ensure(time);
        return true;
    }
}
