namespace Vantor.GachaponRules;

/// <summary>
/// An item may come once per draw: valid while the pulled ids do not hold the newest item's id. In the
/// model rules it also makes the stack draw take pulled items out of the pool.
/// </summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public class NoDuplicateGachaponRule : IGachaponRule
{
    public bool IsValid(IGachaponPullData data)
    {
        var id = data.GetNewestGachaponItem().id;
        return id is null || !data.GetPulledItemIDs().Contains(id);
    }

    public bool IsSourceRule() => false;

    public bool IsStackRule() => false;

    public bool IsItemRule() => false;

    public bool IsModifiableRule() => false;

    public SmartDictionary? Modify(IGachaponPullData data) => null;
}
