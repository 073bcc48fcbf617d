using System.Globalization;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Simulation.Playthrough;

/// <summary>
/// An attentive player of one airport, acting every few seconds of game time through the operations
/// the screens call: it taps the manual facilities, claims complete goals and milestones, performs
/// due rank-ups, opens facilities and buys aircraft, ranks facilities, aircraft and staff up, and
/// spends the rest of its cash on the facility levels with the best output gain per cash; it opens the shop's free
/// staff pack whenever it is ready and buys a staff crate whenever its diamonds cover one. It saves
/// for the next opening or rank (the goals' first) when that costs no more than a few minutes of
/// income. Time moves by the game clock's updates of the airport, production in closed form over
/// each step.
/// </summary>
public sealed class ScriptedPlayer : IMessageObserver, IDisposable
{
    // The shop's free pack and its staff crate, with the crate's price in diamonds.
    private const string FreePack = "free_staff_1_regional", Crate = "shop_staff_pack_small_1_regional";
    private const double CratePrice = 60;
    private static readonly HashedString Diamonds = nameof(Currency.diamonds);

    /// <summary>A purchase is worth saving for when it costs at most this many seconds of income.</summary>
    private const double SavingHorizonSeconds = 240;

    /// <summary>As <see cref="SavingHorizonSeconds"/>, for what an open goal asks for.</summary>
    private const double GoalSavingHorizonSeconds = 900;

    /// <summary>A level that pays for itself this fast is bought even from savings.</summary>
    private const double QuickPaybackSeconds = 60;

    private readonly AirportController airport;
    private readonly DateTime start;
    private readonly Action<DateTime> advanceClock;
    private double stepSeconds = 1;
    private double earnedSinceSample;
    private double secondsSinceSample;

    /// <summary>A player from <paramref name="start"/>, whose time the clock moves (as the gameplay clock hands it to the airport).</summary>
    public ScriptedPlayer(AirportController airport, DateTime start, Action<DateTime> advanceClock)
    {
        this.airport = airport;
        this.start = start;
        this.advanceClock = advanceClock;
        now = nextFreePack = start;
        // The main screen is up, and the player has chosen to collect the aircraft's stars as they come in.
        airport.readyToRankUp = true;
        GameState.current.autoClaimAircraftSecondaryOutput = true;
        Messenger.RegisterObserver(AirportController.MESSAGE_GOAL_STARTED, this, p => OnGoal(p, AirportController.PARAM_GOAL_CONTROLLER));
        Messenger.RegisterObserver(GoalController.MESSAGE_GOAL_COMPLETED, this, p => OnGoal(p, GoalController.PARAM_GOAL));
        Messenger.RegisterObserver(GoalController.MESSAGE_GOAL_CLAIMED, this, p => OnGoal(p, GoalController.PARAM_GOAL));
        // The goals the game started while loading.
        foreach (var goal in airport.activeGoals) Record(goal);
        advanceClock(now);
        rankReachedAt[airport.rank] = TimeSpan.Zero;
    }

    public void Dispose() => Messenger.RemoveObserver(this);

    public DateTime now { get; private set; }

    private DateTime nextFreePack;

    /// <summary>Shop packs opened (the free one and those bought), and the diamonds the bought ones cost.</summary>
    public int packsOpened { get; private set; }

    public double diamondsSpent { get; private set; }

    public TimeSpan elapsed => now - start;

    /// <summary>Game time at which each rank was reached.</summary>
    public Dictionary<int, TimeSpan> rankReachedAt { get; } = [];

    /// <summary>Per goal row: when it was first seen active, completed and claimed.</summary>
    public Dictionary<int, GoalRecord> goals { get; } = [];

    /// <summary>Cash earned per second over the last minute.</summary>
    public double recentCashPerSecond { get; private set; }

    /// <summary>
    /// The cash per second the facilities make now, criticals aside: automated ones at their rate,
    /// manual ones at one cycle per tap.
    /// </summary>
    public double cashRate => airport.facilities.Sum(f =>
        f.isAutomated ? f.outputPerSecond : f.outputPerCycle / Math.Max(f.cycleDuration, stepSeconds));

    private static double Cash => GameState.current.GetCurrency(AirportCurrency.cash);

    private static double Customers => GameState.current.GetCurrency(AirportCurrency.customer);

    private static double Stars => GameState.current.GetCurrency(AirportCurrency.upgrade);

    /// <summary>Plays for a span in steps, calling back after each whole minute of game time.</summary>
    public void Play(TimeSpan duration, TimeSpan step, Action<ScriptedPlayer>? everyMinute = null, Func<bool>? stop = null)
    {
        var end = now + duration;
        var nextMinute = start + TimeSpan.FromMinutes(Math.Floor(elapsed.TotalMinutes) + 1);
        while (now < end && stop?.Invoke() != true)
        {
            Step(step);
            if (now < nextMinute) continue;
            recentCashPerSecond = secondsSinceSample > 0 ? earnedSinceSample / secondsSinceSample : 0;
            earnedSinceSample = secondsSinceSample = 0;
            everyMinute?.Invoke(this);
            nextMinute += TimeSpan.FromMinutes(1);
        }
    }

    public void Step(TimeSpan step)
    {
        // Tapping a manual facility starts its cycle; the update then runs it.
        foreach (var facility in airport.facilities)
        {
            if (!facility.isAutomated) facility.isRunning = true;
        }
        now += step;
        stepSeconds = step.TotalSeconds;
        var before = Cash;
        advanceClock(now);
        earnedSinceSample += Cash - before;
        secondsSinceSample += step.TotalSeconds;
        Act();
    }

    private void Act()
    {
        foreach (var facility in airport.facilities) facility.ClaimMilestoneCurrency(false);
        ClaimGoalsAndRankUp();
        OpenStaffPacks();
        UpgradeStaff();

        var reserve = 0.0;
        var reserveCost = 0.0;
        // Big purchases first, cheapest first, goals' before others; the cheapest one still out
        // of reach keeps its price back from the levels when it is close enough to save for.
        foreach (var purchase in BigPurchases().OrderByDescending(p => p.forGoal).ThenBy(p => p.cost))
        {
            if (purchase.cost <= Cash)
            {
                purchase.buy();
                ClaimGoalsAndRankUp();
                continue;
            }
            if (purchase.cost <= Income() * (purchase.forGoal ? GoalSavingHorizonSeconds : SavingHorizonSeconds)) reserve = reserveCost = purchase.cost;
            break;
        }

        BuyGoalLevels();
        BuyBestLevels(reserve, reserveCost);
        ClaimGoalsAndRankUp();
    }

    private void ClaimGoalsAndRankUp()
    {
        var claimed = true;
        while (claimed)
        {
            claimed = false;
            foreach (var goal in airport.foregroundGoals.ToList())
            {
                if (goal.isComplete && airport.ClaimGoal(goal, skipRewardPopup: true)) claimed = true;
            }
            airport.StartRankUpIfReady();
            if (airport.canAdvanceRank && airport.RankUp())
            {
                rankReachedAt.TryAdd(airport.rank, elapsed);
                claimed = true;
            }
        }
    }

    /// <summary>The shop's packs as a player opens them: the free one whenever its cooldown has passed, a staff crate whenever the diamonds cover one.</summary>
    private void OpenStaffPacks()
    {
        if (OrviaRewardSystem.Awarder is not { } awarder) return;
        if (now >= nextFreePack)
        {
            nextFreePack = now.AddHours(ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) && variables is not null
                ? variables.GetDouble(OrphanConstants.freeGachaponCooldownHour, 0) : 0);
            Open(awarder, FreePack);
            packsOpened++;
        }
        while (GameState.current.wallet[Diamonds] >= CratePrice)
        {
            GameState.current.wallet.Change(Diamonds, -CratePrice);
            diamondsSpent += CratePrice;
            Open(awarder, Crate);
            packsOpened++;
        }
    }

    /// <summary>One pull of the pack's gachapon, drawn and granted as a purchase grants its contents.</summary>
    private static void Open(IAwarder awarder, string gachaponID) =>
        awarder.Award(awarder.Expand(new Awardable(nameof(AwardableKind.gachaponPull), 1, null, gachaponID)).ToList(), "playthrough", gachaponID, null);

    private void UpgradeStaff()
    {
        var workers = airport.model?.workerModels ?? [];
        foreach (var staffID in airport.staffRanks.Keys.ToList())
        {
            if (!workers.TryGetValue(staffID, out var worker)) continue;
            var rank = airport.GetWorkerRank(staffID);
            while (rank >= 0 && rank + 1 < worker.ranks.Count
                && airport.staffCardWallet[staffID] >= worker.ranks[rank + 1].cardCost
                && Stars >= worker.ranks[rank + 1].upgradeCurrencyCost)
            {
                airport.UpgradeWorkerRank(worker, "playthrough");
                rank = airport.GetWorkerRank(staffID);
            }
        }
    }

    private IEnumerable<Purchase> BigPurchases()
    {
        var wanted = GoalTargets();
        foreach (var row in airport.model?.facilities ?? [])
        {
            if (row?.id is null) continue;
            if (airport.CanOpenFacility(row.id))
            {
                var id = row.id;
                yield return new Purchase(row.costToBuy, wanted.Contains(id), () => airport.OpenFacility(id));
            }
            else if (airport.GetFacilityController(row.id) is { areNextRankConditionsMet: true } facility)
            {
                yield return new Purchase(facility.upgradeRankCost, wanted.Contains(row.id), () => facility.UpgradeRank());
            }
        }
        foreach (var row in airport.model?.aircraftModels ?? [])
        {
            if (row?.id is null || row.ranks.Count == 0) continue;
            var owned = airport.aircrafts.GetGeneratorController(row.id);
            if (owned is null && airport.CanOpenAircraft(row))
                yield return new Purchase(row.ranks[0].cost?.currencyAmount ?? 0, wanted.Contains(row.id), () => airport.OpenAircraft(row));
            else if (owned is { areNextRankConditionsMet: true } && owned.model!.ranks[owned.rawRank + 1].cost is { } cost)
                yield return new Purchase(cost.currencyAmount, wanted.Contains(row.id), () => owned.UpgradeRank("playthrough", "playthrough"));
        }
    }

    // Levels a goal asks for are bought before the best-value ones, from savings too: they are
    // what the next rank waits for.
    private void BuyGoalLevels()
    {
        foreach (var goal in airport.foregroundGoals)
        {
            foreach (var sub in goal.subGoals ?? [])
            {
                if (sub is null || sub.isComplete || sub.model?.lhsType != "FacilityLevel") continue;
                var facilityID = ReadArgument(sub.model.lhsArguments, "facility");
                if (airport.GetFacilityController(facilityID) is not { } facility) continue;
                while (facility.level < sub.rhsValue && CanAfford(facility)) facility.BuyLevels(1);
            }
        }
    }

    // Each round buys the option with the best output gain per cash: one more level, or the levels
    // up to the next milestone with the milestone's step-up. Savings are touched only by an option
    // that pays for itself before the saving would be complete anyway.
    private void BuyBestLevels(double reserve, double reserveCost)
    {
        while (true)
        {
            var income = Math.Max(Income(), 1e-9);
            var savingLeft = reserveCost > 0 ? Math.Max(0, (reserveCost - Cash) / income) : 0;
            FacilityController? best = null;
            var bestCount = 0;
            var bestWorth = 0.0;
            foreach (var facility in airport.facilities)
            {
                if (facility.isMaxLevel) continue;
                foreach (var count in LevelOptions(facility))
                {
                    var price = facility.GetCashCostToBuyLevels(count);
                    var gain = OutputPerSecondAfter(facility, count) - facility.outputPerSecond;
                    if (!(gain > 0) || !(price > 0)) continue;
                    var payback = price / gain;
                    var budget = Cash - (payback <= Math.Max(QuickPaybackSeconds, savingLeft) ? 0 : reserve);
                    if (price > budget || facility.GetCustomerCostToBuyLevels(count) > Customers) continue;
                    if (best is null || gain / price > bestWorth)
                    {
                        best = facility;
                        bestCount = count;
                        bestWorth = gain / price;
                    }
                }
            }
            if (best is null || !best.BuyLevels(bestCount)) return;
        }
    }

    private static IEnumerable<int> LevelOptions(FacilityController facility)
    {
        yield return 1;
        var toMilestone = Math.Min(facility.GetNextMilestoneLevel(), facility.maxLevel) - facility.level;
        if (toMilestone > 1) yield return toMilestone;
    }

    /// <summary>The facility's output per second after buying that many levels, with the milestones they reach.</summary>
    private static double OutputPerSecondAfter(FacilityController facility, int count)
    {
        var perCycle = facility.GetSpecificLevelOutputPerCycle(facility.rawLevel + count - 1);
        var cycle = facility.cycleDuration;
        foreach (var milestone in facility.model?.milestones ?? [])
        {
            if (milestone.unlockLevel <= facility.level || milestone.unlockLevel > facility.level + count) continue;
            var number = milestone.modifier.number;
            if (milestone.modifier.kind == ModifierConstants.MODIFIER_OUTPUT) perCycle *= (1 + number.percent) * number.multiplier;
            else if (milestone.modifier.kind == ModifierConstants.MODIFIER_CYCLE_DURATION) cycle *= number.multiplier;
        }
        return cycle > 0 ? perCycle / cycle : 0;
    }

    private static bool CanAfford(FacilityController facility) =>
        !facility.isMaxLevel
        && facility.GetCashCostToBuyLevels(1) <= Cash
        && facility.GetCustomerCostToBuyLevels(1) <= Customers;

    private double Income() => airport.facilities.Sum(f => f.outputPerSecond);

    /// <summary>Facilities and aircraft that an open goal asks to open or rank up.</summary>
    private HashSet<HashedString> GoalTargets()
    {
        var targets = new HashSet<HashedString>();
        foreach (var goal in airport.foregroundGoals)
        {
            foreach (var sub in goal.subGoals ?? [])
            {
                if (sub?.model is not { } row || sub.isComplete) continue;
                switch (row.lhsType)
                {
                    case "FacilityRank" when ReadArgument(row.lhsArguments, "facility") is { } facility:
                        targets.Add(facility);
                        break;
                    case "AircraftRank" when ReadArgument(row.lhsArguments, "aircraft") is { } aircraft:
                        targets.Add(aircraft);
                        break;
                }
            }
        }
        return targets;
    }

    private static HashedString? ReadArgument(string? arguments, string key) =>
        string.IsNullOrEmpty(arguments) ? null
            : SmartDictionary.ConstructFromQueryWithoutName(arguments, true).GetValue<string?>(key, null) is { Length: > 0 } text ? text : null;

    private void OnGoal(SmartDictionary parameters, string key) => Record(parameters.GetValue<object?>(key, null) as GoalController);

    private void Record(GoalController? goal)
    {
        if (goal is null) return;
        if (!goals.TryGetValue(goal.index, out var record))
            goals[goal.index] = record = new GoalRecord(goal.goalID?.originalString ?? goal.index.ToString(CultureInfo.InvariantCulture), elapsed, airport.rank);
        if (goal.isComplete) record.completed ??= elapsed;
        if (goal.isClaimed) record.claimed ??= elapsed;
    }

    private sealed record Purchase(double cost, bool forGoal, Action buy);
}

/// <summary>One goal's course through a playthrough, in game time.</summary>
public sealed class GoalRecord(string id, TimeSpan started, int rankAtStart)
{
    public string id { get; } = id;
    public TimeSpan started { get; } = started;
    public int rankAtStart { get; } = rankAtStart;
    public TimeSpan? completed { get; set; }
    public TimeSpan? claimed { get; set; }
}
