using Newtonsoft.Json;
using Orvia.Economy;
using Vantor;

namespace Orvia.Backend;

/// <summary>
/// What the save-conflict popup shows of a save: read from its "gameState" entry, taking only the
/// members named here, so that a save of any build can be summarised.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class GameStateLite
{
    [JsonProperty("wallet")]
    public EnumWallet<Currency> wallet = new();

    [JsonProperty("avatarSpriteName")]
    public string avatarSpriteName = GameState.DEFAULT_AVATAR;

    [JsonProperty("currentAirportID")]
    public string currentAirportID = GameState.DefaultAirportID;

    [JsonProperty("airports")]
    public Dictionary<string, AirportLite?> airports = [];

    /// <summary>The save this summary was made from.</summary>
    public PersistentData? originalData;

    /// <summary>The rank at the current airport; 0 when the save has none.</summary>
    public int rank => airports.GetValueOrDefault(currentAirportID)?.rank ?? 0;
}

/// <summary>An airport as the save-conflict popup shows it.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class AirportLite
{
    [JsonProperty("id")]
    public HashedString? id;

    [JsonProperty("rank")]
    public int rank;
}
