using Vantor;

namespace Orvia.Frontend;

/// <summary>What the main screen announces to the rest of the game when it has finished loading.</summary>
public static class MainScreenMessages
{
    public const string MESSAGE_MAIN_SCREEN_LOADED = "mainScreenLoaded";

    /// <summary>The second announcement, which names the airport: "mainScreenLoaded_{airport id}".</summary>
    public static string AirportLoadedMessage(HashedString airportID) => $"{MESSAGE_MAIN_SCREEN_LOADED}_{airportID}";

    /// <summary>Dispatches "mainScreenLoaded", then the airport's own message when there is a current airport.</summary>
    public static void AnnounceLoaded(HashedString? airportID)
    {
        Messenger.Dispatch(MESSAGE_MAIN_SCREEN_LOADED);
        if (!HashedString.IsNullOrEmpty(airportID)) Messenger.Dispatch(AirportLoadedMessage(airportID!));
    }
}
