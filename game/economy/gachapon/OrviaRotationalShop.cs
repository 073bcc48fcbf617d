using Engine.Diagnostics;
using Engine.Mathematics;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// Builds the rotating staff-card shop's rotations: one card per row of the airport's rotating-shop file,
/// drawn from the gachapon its rank picks, with a random amount and a price in diamonds, in the airport's
/// upgrade stars or in one rewarded video. The rotation is stored by the caller, not here.
/// </summary>
[DependsOnSystem(typeof(OrphanVariablesBootstrap), isWeak: true)]
[DependsOnSystem(typeof(SaveSystem), isWeak: true)]
[DependsOnSystem(typeof(OrviaGachaponSystem), isWeak: true)]
public class OrviaRotationalShop : BehaviourSystem<OrviaRotationalShop>
{
    public const string MESSAGE_FORCE_ROTATION_CARDS = "forceRotationCards";
    public const string ARGS_FORCE_ROTATION_ID = "forceRotationID";
    public const string ARGS_FORCE_ROTATION_AMOUNT = "forceRotationAmount";
    public const string ARGS_FORCE_ROTATION_INDEX = "forceRotationIndex";
    public const string PURCHASABLE_ID_FORMAT = "rotating_staff_{0}_dynamic_{1}";
    public const string DIAMONDS = "diamonds";
    public const string UPGRADE = "upgrade";

    /// <summary>The draws and coin flips; a test gives its own seeded source.</summary>
    public UniformRandom? random;

    private UniformRandom Random => random ?? UniformRandom.Shared;

    private static AirportController? Airport => GameState.current?.currentAirport;

    public override void InitializeSystem()
    {
        systemStatus = SystemStatus.initializing;
        systemStatus = SystemStatus.ready;
    }

    /// <summary>A new rotation for the current airport: one entry per row that yields a card, in file order.</summary>
    public List<RotationalShopEntry> SetupRotationalCards() => SetupRotationalCards(Airport);

    /// <summary>A new rotation for that airport, at its rank.</summary>
    public List<RotationalShopEntry> SetupRotationalCards(AirportController? airport)
    {
        var result = new List<RotationalShopEntry>();
        if (airport?.model?.rotatingShopModels is not { Count: > 0 } rows)
        {
            Log.Error($"[OrviaRotationalShop] Rotating Shop Modles are null in \"{airport?.model?.id}\"");
            return result;
        }
        var pulled = new HashSet<HashedString>();
        var gachapons = OrviaGachaponSystem.instance;
        foreach (var row in rows)
        {
            if (row is null || gachapons is null || GetGachaponModelFromRotatingModel(row.gachaponAndMaxRank, airport.rank) is not { } model) continue;
            var data = new TerminalGachaponPullData { model = model, itemsIDPulled = pulled, rank = airport.rank };
            var source = gachapons.GetSourceItemsFromGachapon(model.gachaID, data);
            foreach (var item in gachapons.PullWithoutStacks(data, 1, source))
            {
                if (item.rewards is null) continue;
                if (item.id is not null) pulled.Add(item.id);
                var rarity = Enum.Parse<Rarity>(item.tier?.originalString ?? "", ignoreCase: false);
                var prices = GetRarityShopInfo(row.pricesToItemInfo, airport.rank);
                var purchasable = CreatePurchasableForRotatingShopEntry(0, rarity, prices, item.rewards, row.requiresAd);
                var entry = new RotationalShopEntry(purchasable.items[0], purchasable.id, false);
                if (purchasable.cost is Vantor.SingleCurrencyCost single)
                {
                    entry.currencyCostType = single.currencyID;
                    entry.costAmount = single.currencyAmount;
                }
                result.Add(entry);
            }
        }
        return result;
    }

    /// <summary>The gachapon of the first pair whose rank bound exceeds the airport rank, else of the last pair; an empty id gives none.</summary>
    public GachaponModel? GetGachaponModelFromRotatingModel(List<(HashedString? gachaponID, int maxRank)>? gachaRanks) =>
        GetGachaponModelFromRotatingModel(gachaRanks, Airport?.rank ?? 0);

    public GachaponModel? GetGachaponModelFromRotatingModel(List<(HashedString? gachaponID, int maxRank)>? gachaRanks, int rank)
    {
        if (gachaRanks is not { Count: > 0 }) return null;
        var chosen = gachaRanks[^1].gachaponID;
        foreach (var (id, maxRank) in gachaRanks)
        {
            if (maxRank <= rank) continue;
            chosen = id;
            break;
        }
        if (HashedString.IsNullOrEmpty(chosen)) return null;
        return GachaponData.instance.gachapons[chosen!];
    }

    /// <summary>The first price line whose rank bound exceeds the airport rank, else the last line.</summary>
    public RarityShopInfo GetRarityShopInfo(List<RarityShopInfo> priceRarityTable) => GetRarityShopInfo(priceRarityTable, Airport?.rank ?? 0);

    public RarityShopInfo GetRarityShopInfo(List<RarityShopInfo> priceRarityTable, int rank)
    {
        foreach (var line in priceRarityTable)
        {
            if (line.maxRank > rank) return line;
        }
        return priceRarityTable[^1];
    }

    /// <summary>
    /// The slot's purchasable: the rewards at a drawn amount, priced per card in diamonds or stars (a fair
    /// coin when both are set), or one rewarded video when the row asks for it or neither price is set.
    /// </summary>
    public Purchasable CreatePurchasableForRotatingShopEntry(int slotNumber, Rarity itemRarity, RarityShopInfo priceRarityTable, IEnumerable<Awardable> awardables, bool isAdPrice)
    {
        var (minimum, maximum) = priceRarityTable.stackAmount;
        var quantity = Random.Range(minimum, Math.Max(minimum, maximum) + 1);
        var items = awardables.Select(a => new Awardable(a.kind, quantity, a.origin, a.components is null ? null : [.. a.components])).ToList();
        ICost cost = new Vantor.RewardedVideoCost();
        var currency = string.Empty;
        if (!isAdPrice)
        {
            var diamonds = priceRarityTable.diamondCost * quantity;
            var stars = priceRarityTable.upgradeCost * quantity;
            if (diamonds > 0 || stars > 0)
            {
                var coin = Random.Range(0, 2);
                if (stars > 0 && (diamonds <= 0 || coin == 1))
                {
                    currency = UPGRADE;
                    cost = new Vantor.SingleCurrencyCost(UPGRADE, stars);
                }
                else
                {
                    currency = DIAMONDS;
                    cost = new Vantor.SingleCurrencyCost(DIAMONDS, diamonds);
                }
            }
        }
        return new Purchasable
        {
            id = string.Format(System.Globalization.CultureInfo.InvariantCulture, PURCHASABLE_ID_FORMAT, itemRarity, currency),
            cost = cost,
            items = items,
        };
    }
}
