using Vantor;

namespace Orvia.Economy;

/// <summary>The shape of the game's staff rules: item rules that judge the newest item and rework nothing.</summary>
public abstract class StaffItemRule : IGachaponRule
{
    public abstract bool IsValid(IGachaponPullData data);

    public bool IsSourceRule() => false;

    public bool IsStackRule() => false;

    public bool IsItemRule() => true;

    public bool IsModifiableRule() => false;

    public SmartDictionary? Modify(IGachaponPullData data) => null;
}
