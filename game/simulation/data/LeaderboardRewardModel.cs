using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>A reward tier of an event leaderboard: a position, or a percentage of the players.</summary>
public class LeaderboardRewardModel
{
    [JsonProperty("id")]
    public HashedString? id;

    [JsonProperty("pos")]
    public int position;

    /// <summary>True: <see cref="position"/> is a position; false: a percentage of the players.</summary>
    [JsonProperty("abs")]
    public bool isAbsolute;

    [JsonProperty("curPosLoc")]
    public string? currentPositionLocKey;

    [JsonProperty("posLoc")]
    public string? positionLocKey;

    [JsonProperty("box")]
    public string? luggageSpriteID;

    [JsonProperty("items1")]
    public List<Awardable> awardables = [];

    /// <summary>The last position of the tier among <paramref name="playerTotal"/> players.</summary>
    public int GetThreshold(int playerTotal) =>
        isAbsolute ? position : (int)MathF.Floor(position / 100f * playerTotal);

    public bool IsSatisfiedByPosition(int position, int playerTotal)
    {
        var threshold = GetThreshold(playerTotal);
        return threshold >= position || threshold == 0;
    }
}
