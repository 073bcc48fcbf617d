using Vantor;

namespace Orvia.Frontend;

/// <summary>A content lock that also stays locked while the current airport is below a rank, read from the airport's data when named.</summary>
public class MinRankContentLock : ContentLock
{
    public string? orphanKey;
    public int requiredRank;

    public override bool IsUnlocked() =>
        (GameState.current.currentAirport?.rank ?? 0) >= requiredRank && base.IsUnlocked();

    protected override void OnStart()
    {
        if (!string.IsNullOrEmpty(orphanKey))
        {
            requiredRank = GameState.current.currentAirport?.model?.orphanData?.GetValue(orphanKey, 0) ?? 0;
        }

        Messenger.RegisterObserver(AirportController.MESSAGE_AIRPORT_RANK_INCREASED, this, Refresh);
        base.OnStart();
    }
}
