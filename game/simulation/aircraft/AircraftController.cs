/*
 * Turns flying time into customers and stars for one owned aircraft. The flown variant, picked by
 * rank and premium flag, gives the base output; the outputs of other owned variants are summed
 * into carried-over fields and added before multiplying by level. Modify applies staff and other
 * modifiers, and Update then produces, adds periodic extras and banks the stars in cachedCurrency.
 * A loaded aircraft has no usable model until Initialize binds one by id. Whatever changes rank,
 * premium flag or owned variants must call RecalculateCarriedOverOutput afterwards, as UpgradeRank
 * does.
 */
using System.Globalization;
using Engine.Diagnostics;
using Engine.Mathematics;
using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>
/// An owned aircraft flying its route: a cycle producer of customers, with upgrade currency (stars)
/// as secondary output banked on the aircraft until claimed. Always automated and running. Variants
/// owned below the flown one keep adding their output.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class AircraftController : GeneratorController<AircraftModel, AircraftRankModel>
{
    public static readonly HashedString MESSAGE_AIRCRAFT_LEVELS_INCREASED = "aircraftLevelsIncreased";
    public const string PARAM_LEVELS = "levels";
    public const string PARAM_AIRCRAFT_CONTROLLER = "aircraftController";
    public static readonly HashedString MESSAGE_AIRCRAFT_RANK_UPGRADED = "aircraftRankUpgraded";
    public const string PARAM_COST = "cost";
    public const string PARAM_CONTEXT = "context";
    public static readonly HashedString MESSAGE_PRIMARY_AIRCRAFT_CHANGED = "primaryAircraftChanged";
    public const string ROUTE_BOOST_MULTIPLIER_KEY = "routeBoostMultiplier";

    /// <summary>Banked secondary output not yet claimed.</summary>
    [JsonProperty]
    public double cachedCurrency;

    /// <summary>
    /// Selects which of the current rank's two variants is flown, and with it output and cycle
    /// duration. UpgradeRank sets it back to false.
    /// </summary>
    [JsonProperty]
    public bool isPremiumVariant;

    /// <summary>
    /// Changes which variant is presented, such as its name and icon, while production keeps using
    /// the flown variant.
    /// </summary>
    [JsonProperty]
    public PrimaryAircraftOverride? primaryAircraftOverride;

    /// <summary>Ranks whose premium variant is owned (saved under this spelling).</summary>
    [JsonProperty]
    public List<int> premiumVariantionsOwned = [];

    /// <summary>Ranks whose normal variant is owned, for aircraft that are not linear.</summary>
    [JsonProperty]
    public List<int> normalVariationsOwned = [];

    [JsonProperty]
    public List<HashedString> unseenVariants = [];

    /// <summary>
    /// Runs once the JSON fields are filled, before production adds to the bank: a NaN let in here
    /// would survive every later addition.
    /// </summary>
    [System.Runtime.Serialization.OnDeserialized]
    private void OnBankLoaded(System.Runtime.Serialization.StreamingContext context) =>
        cachedCurrency = LoadedValues.Finite(cachedCurrency, 0, 0, nameof(AircraftController), "cachedCurrency");

    /// <summary>
    /// Derived from rank and ownership and not saved, so both sums must be rebuilt after loading.
    /// </summary>
    public double carriedOverPrimaryOutput;
    public double carriedOverSecondaryOutput;
    public List<PeriodicCurrencyGenerator> periodicCurrencyGenerators = [];

    /// <summary>
    /// Leaves the model unbound; Initialize supplies it, readies the rank rows and fills the
    /// carried-over sums.
    /// </summary>
    public AircraftController()
    {
        isAutomated = true;
        isRunning = true;
    }

    public AircraftController(AircraftModel model) : base(model)
    {
        isAutomated = true;
        isRunning = true;
        foreach (var row in model.ranks) row.Initialize();
        RecalculateCarriedOverOutput();
    }

    /// <summary>A preview copy of another aircraft that upgrade previews and deal comparisons may change.</summary>
    public AircraftController(AircraftController other) : this(other.model!)
    {
        // The chained constructor has already summed carried-over output for a fresh aircraft, so
        // the values copied below must come after it and replace those sums.
        rawRank = other.rawRank;
        rawLevel = other.rawLevel;
        freeLevels = other.freeLevels;
        outputModifier = other.outputModifier;
        secondaryOutputModifier = other.secondaryOutputModifier;
        cycleDurationModifier = other.cycleDurationModifier;
        cachedCurrency = other.cachedCurrency;
        isPremiumVariant = other.isPremiumVariant;
        unseenVariants = other.unseenVariants;
        primaryAircraftOverride = other.primaryAircraftOverride;
        periodicCurrencyGenerators = other.periodicCurrencyGenerators;
        // The two ownership lists are copied into new lists, so adding a variant to the preview
        // does not grant it to the real aircraft.
        premiumVariantionsOwned = [.. other.premiumVariantionsOwned];
        normalVariationsOwned = [.. other.normalVariationsOwned];
        carriedOverPrimaryOutput = other.carriedOverPrimaryOutput;
        carriedOverSecondaryOutput = other.carriedOverSecondaryOutput;
    }

    public AircraftVariantModel variantModel => rankModel is null ? default : isPremiumVariant ? rankModel.premiumVariant : rankModel.normalVariant;

    /// <summary>
    /// With a variant output of 10, a carried-over 4 and level 3, this gives (10 + 4) * 3 = 42,
    /// before modifiers.
    /// </summary>
    public override double outputFromLevels => (variantModel.primaryOutput + carriedOverPrimaryOutput) * level;

    public double starsFromLevels => (variantModel.secondaryOutput + carriedOverSecondaryOutput) * level;

    public double starsPerCycle => secondaryOutputModifier.ApplyTo(starsFromLevels);

    public override double secondaryOutputPerCycle => starsPerCycle;

    /// <summary>
    /// Taken from the flown variant alone: carried-over variants add output but do not alter the
    /// pace.
    /// </summary>
    public override double baseCycleDuration => variantModel.cycleDuration;

    public override string? nameLocalizationKey => GetPrimaryVariant().nameLocalizationKey;

    /// <summary>
    /// The bounds test comes before the row is indexed. Without a current airport the answer is
    /// false.
    /// </summary>
    public bool areNextRankConditionsMet =>
        !isMaxRank && model is { isLinear: true } && rawRank + 1 < model.ranks.Count
        && CurrentAirport.instance is { } airport && airport.CanBuyAircraftRank(model.ranks[rawRank + 1]);

    /// <summary>Binds the model by id when none is bound yet, then readies its rank rows and carried-over outputs.</summary>
    public void Initialize(AirportModel? airportModel)
    {
        // Makes repeated calls harmless, and leaves an aircraft built with a model as it is.
        if (model is not null) return;
        model = airportModel?.aircraftModels?.FirstOrDefault(a => a.id == id);
        // An id unknown to the airport leaves the model null; the aircraft group then logs the
        // entry and removes it.
        if (model is null) return;
        foreach (var row in model.ranks) row.Initialize();
        RecalculateCarriedOverOutput();
    }

    public override void Dispose()
    {
        foreach (var row in model?.ranks ?? []) row.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// An aircraft answers to its model's tags, to the shared word "aircraft" and to its own id;
    /// without a model only the last two remain.
    /// </summary>
    public override HashedString[] GetMyTargets() =>
        [.. model?.tags ?? [], "aircraft", id ?? string.Empty];

    /// <summary>
    /// Besides the base check, a worker counts when its usable generators name any of this model's
    /// tags.
    /// </summary>
    public override bool IsStaffEquippedToGenerator(WorkerModel worker) =>
        base.IsStaffEquippedToGenerator(worker) || (model?.tags.Any(worker.usableGenerators.Contains) ?? false);

    public AircraftRankModel? GetPrimaryRank()
    {
        // The range check guards against an override that no longer fits the model: with 5 rank
        // rows, a chosen rank of 7 falls back to the current rank.
        if (model is not null && primaryAircraftOverride is { } chosen && chosen.rank >= 0 && chosen.rank < model.ranks.Count)
            return model.ranks[chosen.rank];
        return rankModel;
    }

    public AircraftVariantModel GetPrimaryVariant()
    {
        var row = GetPrimaryRank();
        if (row is null) return default;
        // An override decides the premium flag as well; without one, the flown variant's flag is
        // used.
        var premium = primaryAircraftOverride?.isPremium ?? isPremiumVariant;
        return premium ? row.premiumVariant : row.normalVariant;
    }

    public bool DoesOwnRankNormalVariant(int queryRank)
    {
        if (model is null || queryRank < 0 || queryRank >= model.ranks.Count) return false;
        // A linear aircraft owns the normal variant of each rank up to its own: at rank 3, ranks 0
        // to 3 are owned without being listed. Other aircraft depend on the list alone.
        if (model.isLinear && rank >= queryRank) return true;
        return normalVariationsOwned.Contains(queryRank);
    }

    /// <summary>
    /// Adds to the running sums, so adding the same variant twice counts it twice.
    /// </summary>
    public void AddCarriedOverOutputsFromVariant(AircraftVariantModel variant)
    {
        carriedOverPrimaryOutput += variant.primaryOutput;
        carriedOverSecondaryOutput += variant.secondaryOutput;
    }

    /// <summary>Sums the outputs of the variants owned below the flown one.</summary>
    public void RecalculateCarriedOverOutput()
    {
        carriedOverPrimaryOutput = 0;
        carriedOverSecondaryOutput = 0;
        if (model is null || model.ranks.Count == 0) return;
        // The loop below stops short of the current rank, so a flown premium variant needs its own
        // rank's normal variant added here. For a linear aircraft at rank 2 flying premium and
        // owning the rank 0 premium, the sum is normal 2, normal 0, premium 0 and normal 1.
        if (isPremiumVariant && DoesOwnRankNormalVariant(rank)) AddCarriedOverOutputsFromVariant(model.ranks[rank].normalVariant);
        for (var r = 0; r < rawRank && r < model.ranks.Count; r++)
        {
            if (DoesOwnRankNormalVariant(r)) AddCarriedOverOutputsFromVariant(model.ranks[r].normalVariant);
            if (premiumVariantionsOwned.Contains(r)) AddCarriedOverOutputsFromVariant(model.ranks[r].premiumVariant);
        }
    }

    public static string GetStringForUnseenList(bool isPremium, int variantRank) =>
        (isPremium ? "N" : "P") + variantRank.ToString(CultureInfo.InvariantCulture);

    public void SetVariantUnseen(bool isPremium, int variantRank)
    {
        HashedString key = GetStringForUnseenList(isPremium, variantRank);
        // One entry per variant keeps UnseenVariantCount a count of distinct variants.
        if (!unseenVariants.Contains(key)) unseenVariants.Add(key);
    }

    public bool IsVariantUnseen(bool isPremium, int variantRank) => unseenVariants.Contains(GetStringForUnseenList(isPremium, variantRank));

    public int UnseenVariantCount() => unseenVariants.Count;

    public void ClearUnseen() => unseenVariants.Clear();

    /// <summary>
    /// Level scaling works on the modifier that the base call leaves behind, so it must come after
    /// that call and happen once per pass: a flat 5 at raw level 10 becomes 50, and scaling it
    /// again would make 500.
    /// </summary>
    public override void Modify(ModifierDictionary modifiers)
    {
        base.Modify(modifiers);
        // The last 2.0 covers a missing airport, model or data table, where no lookup takes place.
        boostMultiplier = CurrentAirport.instance?.model?.orphanData?.GetValue(ROUTE_BOOST_MULTIPLIER_KEY, 2.0) ?? 2.0;
        // A flat output bonus counts once per bought level.
        outputModifier = new StackableNumber(outputModifier.flat * rawLevel, outputModifier.percent, outputModifier.additiveMultiplier, outputModifier.multiplier);

        // The list is rebuilt on each pass; without clearing it, the same staff would add their
        // generators again.
        periodicCurrencyGenerators.Clear();
        foreach (var staff in equippedStaff)
        {
            if (staff?.id is null || staff.ranks.Count == 0) continue;
            // Clamping keeps the worker's rank on an existing row: with 3 rows, rank 5 reads row
            // 2. Staff without rows were skipped above, because Math.Clamp throws when the maximum
            // is below the minimum.
            var row = staff.ranks[Math.Clamp(GameplayDataSystem.GetWorkerRank(staff.id), 0, staff.ranks.Count - 1)];
            if (row.modifier.kind != ModifierConstants.MODIFIER_PERIODIC_STAFF_UPGRADE_CURRENCY) continue;
            // For this modifier kind the target text carries the chance and the flat number
            // carries the amount. The invariant culture makes "0.25" parse alike on every device.
            if (!float.TryParse(row.modifier.target?.originalString, NumberStyles.Float, CultureInfo.InvariantCulture, out var chance))
            {
                Log.Error($"[AircraftController] {staff.id} gives {id} a periodic generator whose chance \"{row.modifier.target}\" is not a number; it is skipped");
                continue;
            }
            periodicCurrencyGenerators.Add(new PeriodicCurrencyGenerator(chance, row.modifier.number.flat));
        }
    }

    /// <summary>Customers as primary output and stars as secondary, from the same cycles.</summary>
    public override GeneratorProduceResult SimulateProduce(double deltaTime, ProductionCap currencyTimeCap)
    {
        var customers = SimulateProduce(deltaTime, outputPerCycle, currencyTimeCap);
        // The second run uses the same span and cap but the star output, so its stars arrive in
        // the primary field and are moved to the secondary one below.
        var stars = SimulateProduce(deltaTime, starsPerCycle, currencyTimeCap);
        return customers with { secondaryCurrencyProduced = stars.primaryCurrencyProduced };
    }

    public override GeneratorProduceResult Update(double deltaTime, bool isUncapped)
    {
        var result = base.Update(deltaTime, isUncapped);
        // Periodic extras join the result before banking, so they reach the bank too. The returned
        // secondary amount is already in cachedCurrency; adding it to a balance again would count
        // it twice.
        result = CalculatePeriodGenerators(result);
        if (result.secondaryCurrencyProduced > 0) cachedCurrency += result.secondaryCurrencyProduced;
        return result;
    }

    /// <summary>Adds the periodic generators' currency: dice for up to 20 cycles, the expected hits beyond.</summary>
    public GeneratorProduceResult CalculatePeriodGenerators(GeneratorProduceResult result)
    {
        var extra = 0.0;
        foreach (var generator in periodicCurrencyGenerators)
        {
            // Written as a negation so that a NaN chance is skipped along with zero and negative
            // ones.
            if (!(generator.chance > 0)) continue;
            var cycles = result.effectiveCyclesCompleted;
            double hits = 0;
            if (cycles > 20)
            {
                // Rounding up gives at least one hit for any positive chance: 0.1 over 25 cycles
                // is 2.5, which becomes 3. It also spares a long absence one roll per cycle.
                hits = MathF.Ceiling(generator.chance * cycles);
            }
            else
            {
                for (var i = 0L; i < cycles; i++)
                {
                    if (UniformRandom.Shared.Value <= generator.chance) hits++;
                }
            }
            if (hits > 0) extra += generator.amount * hits;
        }
        return extra > 0 ? result with { secondaryCurrencyProduced = result.secondaryCurrencyProduced + extra } : result;
    }

    /// <summary>Whether the next rank can be bought now; each refusal is logged.</summary>
    public bool GuardCanUpgrade()
    {
        if (isMaxRank) return Refuse($"Cannot upgrade {id} because it's already at its maximum rank");
        // Only logs; the refusal comes from the next check, which requires a linear model.
        if (model is { isLinear: false }) Log.Error($"[AircraftController] Cannot call UpgradeRank() on non-linear aircrafts such as {id}");
        if (!areNextRankConditionsMet) return Refuse($"Cannot upgrade {id} because the airport reported that one of its conditions were not met");
        // The conditions check has shown that a model is bound and that this row exists. A row
        // without a cost is refused below, not treated as free.
        var cost = model!.ranks[rawRank + 1].cost;
        if (cost is null || !cost.CanAfford(GameState.current.wallet))
            return Refuse($"Cannot upgrade {id} because the player doesn't have enough cash");
        return true;
    }

    /// <summary>Buys the next rank of a linear aircraft; it then flies the new rank's normal variant.</summary>
    public bool UpgradeRank(string? reason, string? source)
    {
        if (!GuardCanUpgrade()) return false;
        // Read before rawRank moves, because the same index would then point one rank further.
        var cost = model!.ranks[rawRank + 1].cost!;
        cost.DeductCost(GameState.current.wallet);
        isPremiumVariant = false;
        rawRank += 1;
        // Must follow both the flag and the rank change, since the sum depends on them; the rank
        // just left now counts as carried over.
        RecalculateCarriedOverOutput();

        var capacity = model.ranks[rank].normalVariant.customerCapacityIncrease;
        // A new GUID gives each capacity award its own id, so two upgrades of one aircraft do not
        // share one.
        if (capacity > 0 && ServiceProvider.DefaultProvider.TryGetService<IAwarder>(out var awarder))
            awarder!.Award("AircraftUpgrade", id?.originalString, Guid.NewGuid().ToString(), new Awardable("vaultCapacity", capacity, null, "customerWallet"));

        // Sent last, so observers see the new rank, the updated sums and the reduced wallet.
        Messenger.DispatchWithNamedParameters(MESSAGE_AIRCRAFT_RANK_UPGRADED,
            PARAM_AIRCRAFT_CONTROLLER, this, PARAM_COST, cost, PARAM_CONTEXT, new AwardContext(reason, source, null));
        return true;
    }

    private static bool Refuse(string reason)
    {
        Log.Error("[AircraftController] " + reason);
        return false;
    }
}
