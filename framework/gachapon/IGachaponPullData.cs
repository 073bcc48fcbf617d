namespace Vantor;

/// <summary>What one draw or query is about: the gachapon, the item under test, the ids pulled so far and the draw's working entries.</summary>
public interface IGachaponPullData
{
    HashSet<HashedString> GetPulledItemIDs();
    void ClearPulledItemsID();
    GachaponItem GetNewestGachaponItem();
    void SetNewestGachaponItem(GachaponItem item);
    void SetGachaponModel(GachaponModel? model);
    GachaponModel? GetGachaponModel();
    SmartDictionary GetMetaData();
    void SetMetaData(SmartDictionary metaData);

    /// <summary>The model's rules, in order.</summary>
    IEnumerable<IGachaponRule> GetRules();

    /// <summary>The rules of the option that decide whether its source takes part.</summary>
    IEnumerable<IGachaponRule> GetSourceRules(GachaponSourceOption sourceOption);
}
