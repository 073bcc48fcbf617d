using Newtonsoft.Json;

namespace Vantor;

/// <summary>A named draw; rewards of the draw kinds name it by <see cref="gachaID"/>.</summary>
public class GachaponModel
{
    public HashedString? gachaID;

    /// <summary>Where the items come from, in order.</summary>
    public List<GachaponSourceOption> sources = [];

    /// <summary>The stack models that shape the draw, in order; empty for a draw without stacks.</summary>
    public List<HashedString> stackIDs = [];

    [JsonConverter(typeof(GachaponRuleListConverter))]
    public List<IGachaponRule> rules = [];
}
