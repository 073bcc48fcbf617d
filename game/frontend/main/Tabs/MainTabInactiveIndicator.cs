namespace Orvia.Frontend;

/// <summary>The tab badge for when the main/map tab is not the one in use: everything to do on both screens, never a pip.</summary>
public class MainTabInactiveIndicator : MainTabIndicator
{
    public int goalCounter;
    public int mapUnlockUpdateCounter;

    public override void OnContentUnlocked()
    {
        Recount();
        Refresh();
    }

    public override void SetCounterToShow()
    {
        Recount();
        countToShow = goalCounter + mapUnlockUpdateCounter;
    }

    private void Recount()
    {
        goalCounter = MainTabCounts.CountGoalCompleted();
        mapUnlockUpdateCounter = MainTabCounts.GetUnlockeableUpgradeableCount();
    }
}
