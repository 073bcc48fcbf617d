using Newtonsoft.Json;

namespace Vantor;

/// <summary>An in-game letter: a title, a body and the rewards it carries until the player claims them.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class BasicMailLetter
{
    [JsonProperty("id")]
    public Guid id = Guid.NewGuid();

    [JsonProperty("title")]
    public string? title;

    [JsonProperty("body")]
    public string? body;

    [JsonProperty("isUserDeletable")]
    public bool isUserDeletable;

    [JsonProperty("awardables")]
    public List<Awardable> awardables = [];
}
