using Newtonsoft.Json;

namespace Vantor;

/// <summary>One use of a source by a model, with the rules that admit the source and judge its items.</summary>
public class GachaponSourceOption
{
    public HashedString? sourceID;

    [JsonConverter(typeof(GachaponRuleListConverter))]
    public IGachaponRule[] rules = [];
}
