namespace Vantor;

/// <summary>
/// The draw system: which items a gachapon can give in a pull context, which of its stacks apply,
/// and the draw itself. A draw is a lazy sequence; each drawn item carries the rewards the caller grants.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
public abstract class GachaponSystem : BehaviourSystem<GachaponSystem>
{
    public const string ARG_ITEMS = "items";
    public static readonly string anyTier = "any";

    /// <summary>The items of the gachapon's sources that accept the context; empty when the gachapon has nothing to give.</summary>
    public abstract List<GachaponItem> GetSourceItemsFromGachapon(HashedString? gachaponID, IGachaponPullData data);

    /// <summary>The stacks of the model that apply in the context, in the model's order.</summary>
    public abstract List<GachaponStackData> GetValidGachaponStackData(GachaponModel? model, IGachaponPullData data);

    /// <summary>The drawn items of that many pulls of the context's gachapon, stacks included.</summary>
    public abstract IEnumerable<GachaponItem> PullFromGachaponModel(IGachaponPullData data, int amountOfPulls);
}
