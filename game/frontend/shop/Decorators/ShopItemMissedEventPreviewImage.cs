namespace Orvia.Frontend;

/// <summary>The preview picture of the event airport whose rewards the player missed.</summary>
public class ShopItemMissedEventPreviewImage : ShopItemAirportPreviewImage
{
    public override string? airportID => GameState.current.missedEventRewardDetails?.airportID?.originalString;
}
