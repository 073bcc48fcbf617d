using Vantor;

namespace Orvia.Economy;

/// <summary>The game's pull context: the gachapon and the airport rank its rules test. It lives for one draw or query.</summary>
public class TerminalGachaponPullData : IGachaponPullData
{
    public int rank;
    public GachaponModel? model;
    public GachaponItem newestItem;
    public HashSet<HashedString>? itemsIDPulled;
    public SmartDictionary? metaData;

    public HashSet<HashedString> GetPulledItemIDs() => itemsIDPulled ??= [];

    public void ClearPulledItemsID()
    {
        itemsIDPulled ??= [];
        itemsIDPulled.Clear();
    }

    public void SetListOfPulledIDs(HashSet<HashedString> pulledIDs) => itemsIDPulled = pulledIDs;

    public GachaponItem GetNewestGachaponItem() => newestItem;

    public void SetNewestGachaponItem(GachaponItem item) => newestItem = item;

    public void SetGachaponModel(GachaponModel? gachaponModel) => model = gachaponModel;

    public GachaponModel? GetGachaponModel() => model;

    public SmartDictionary GetMetaData() => metaData ??= [];

    public void SetMetaData(SmartDictionary dictionary) => metaData = dictionary;

    public IEnumerable<IGachaponRule> GetRules() => model?.rules ?? [];

    /// <summary>The option's rules that are not item rules decide whether its source takes part.</summary>
    public IEnumerable<IGachaponRule> GetSourceRules(GachaponSourceOption sourceOption)
    {
        foreach (var rule in sourceOption.rules)
            if (!rule.IsItemRule()) yield return rule;
    }
}
