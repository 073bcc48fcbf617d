using Newtonsoft.Json;

namespace Vantor;

/// <summary>A set of per-tier stacks that apply together when every non-modifiable rule of the set accepts the context.</summary>
public class GachaponStackModel
{
    public HashedString? stackID;

    public List<GachaponStackData> gachaponStackDatas = [];

    [JsonConverter(typeof(GachaponRuleListConverter))]
    public List<IGachaponRule> rules = [];
}
