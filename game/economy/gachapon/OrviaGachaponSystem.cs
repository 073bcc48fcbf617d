using Vantor;

namespace Orvia.Economy;

/// <summary>
/// The game's draw system: the reward draws, the card-showcase draw and the worth of surplus staff
/// cards in upgrade stars. Reached through <see cref="instance"/>, which is none while the scene holds
/// no game draw system; the reward handlers then report the draws they cannot make.
/// </summary>
public abstract class OrviaGachaponSystem : GachaponSystem
{
    /// <summary>The registered draw system when it is the game's, else none.</summary>
    public static new OrviaGachaponSystem? instance => GachaponSystem.exists ? GachaponSystem.instance as OrviaGachaponSystem : null;

    /// <summary>The card-showcase draw: stack by stack over the gachapon's valid stacks.</summary>
    public abstract IEnumerable<GachaponItem> PullForCardGachapon(IGachaponPullData data, int amountOfPulls);

    /// <summary>The stars one surplus staff card of that rarity is worth; none when the rarity has no conversion.</summary>
    public abstract int? GetStarConversion(Rarity rarity);
}
