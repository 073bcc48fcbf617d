using Vantor;

namespace Orvia.Economy;

/// <summary>
/// The game's awarder bootstrap: merges a currency item with its per-airport form for display, and
/// keeps the awarder where the whole game can reach it.
/// </summary>
public class OrviaRewardSystem : AwardableServiceBootstrap
{
    private static readonly HashedString currencyKind = nameof(AwardableKind.currency);

    /// <summary>The game's awarder; absent until the bootstrap has initialised.</summary>
    public static IAwarder? Awarder { get; private set; }

    public override void InitializeSystem()
    {
        base.InitializeSystem();
        var awarder = Client!;
        awarder.DefaultCombineFunction = CombineItems;
        Awarder = awarder;
    }

    protected override void OnDestroy()
    {
        var client = Client;
        base.OnDestroy();
        // A game that has gone (a framework reset, the end of a test) must not hand its awarder to the next.
        if (ReferenceEquals(Awarder, client)) Awarder = null;
    }

    /// <summary>
    /// Joins items of one kind with the same components, and two single-component currency items that
    /// name the same wallet key ("cash" and "cash@1_regional" at the regional airport).
    /// </summary>
    public static Awardable? CombineItems(Awardable lhs, Awardable rhs)
    {
        if (!AwardableService.AreKindsSame(lhs.kind, rhs.kind)) return null;
        if (AwardableService.AreComponentsSame(lhs.components, rhs.components) || IsSameWalletKey(lhs, rhs))
            return AwardableService.Join(lhs, rhs);
        return null;
    }

    /// <summary>True when any item's game handler reports it as already owned.</summary>
    public static bool ContainsOwnedItems(IEnumerable<Awardable> items)
    {
        var awarder = Awarder;
        if (awarder is null) return false;
        return items.Any(item => awarder.GetHandlerForAwardable(item) is TerminalAwardableHandler handler && handler.IsOrHasOwned(item));
    }

    private static bool IsSameWalletKey(Awardable lhs, Awardable rhs)
    {
        if (lhs.kind != currencyKind || lhs.components is not { Length: 1 } || rhs.components is not { Length: 1 }) return false;
        var left = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(lhs.components[0]);
        var right = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(rhs.components[0]);
        return string.Equals(left, right, StringComparison.Ordinal);
    }
}
