using Engine.Diagnostics;
using Engine.Mathematics;
using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>
/// A cycle producer: a facility or an aircraft. It runs timed cycles, each paying its output (times
/// a critical multiplier on a lucky cycle); an automated producer repeats cycles by itself, a manual
/// one runs one cycle per start. A boost makes its time run faster, and absent time is paid only
/// up to the vault. Spans of any length cost the same: cycles are counted by division, never
/// stepped. The producer pays nothing itself; its group pays what it reports.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public abstract class GeneratorController<TModel, TRank> : IGenerator, IDisposable, IModifiable, IModifierDonator
    where TModel : GeneratorModel<TRank>
    where TRank : GeneratorRankModel
{
    public const string THIS_GENERATOR_PLACEHOLDER = "{thisGenerator}";

    /// <summary>Levels and ranks are counts: a saved negative one is damage and reads as 0.</summary>
    [System.Runtime.Serialization.OnDeserialized]
    private void OnCountsLoaded(System.Runtime.Serialization.StreamingContext context)
    {
        var owner = GetType().Name;
        rawLevel = LoadedValues.Clamp(rawLevel, 0, int.MaxValue / 2, owner, "rawLevel");
        freeLevels = LoadedValues.Clamp(freeLevels, 0, int.MaxValue / 2, owner, "freeLevels");
        rawRank = LoadedValues.Clamp(rawRank, 0, AirportController.MAX_SAVED_RANK, owner, "rawRank");
        elapsedCycle = LoadedValues.Finite(elapsedCycle, 0, 0, owner, "elapsedCycle");
        boostDurationRemaining = LoadedValues.Finite(boostDurationRemaining, 0, 0, owner, "boostDurationRemaining");
        boostCooldownRemaining = LoadedValues.Finite(boostCooldownRemaining, 0, 0, owner, "boostCooldownRemaining");
    }

    [JsonProperty]
    public HashedString? id { get; set; }

    /// <summary>Levels bought.</summary>
    [JsonProperty]
    public int rawLevel;

    /// <summary>Seconds already run in the current cycle.</summary>
    [JsonProperty]
    public double elapsedCycle;

    /// <summary>The rank as stored; may exceed the rank rows (see <see cref="rank"/>).</summary>
    [JsonProperty]
    public int rawRank;

    /// <summary>Levels held without buying.</summary>
    [JsonProperty]
    public int freeLevels;

    /// <summary>A producer that is not running produces nothing.</summary>
    [JsonProperty]
    public bool isRunning;

    [JsonProperty]
    public double boostDurationRemaining;

    [JsonProperty]
    public double boostCooldownRemaining;

    /// <summary>Equipped staff that are not managers (workers and crew).</summary>
    public List<HashedString> workers = [];

    public List<HashedString> managers = [];

    public TModel? model;

    /// <summary>Whether cycles repeat by themselves; set when the airport builds its modifiers.</summary>
    public bool isAutomated;

    public double baseCriticalChance;
    public double baseCriticalMultiplier;

    /// <summary>How much faster time runs during a boost.</summary>
    public double boostMultiplier = 2;

    public StackableNumber outputModifier = StackableNumber.identity;
    public StackableNumber secondaryOutputModifier = StackableNumber.identity;
    public StackableNumber cycleDurationModifier = StackableNumber.identity;
    public StackableNumber criticalChanceModifier = StackableNumber.identity;
    public StackableNumber criticalAmountModifier = StackableNumber.identity;

    private bool reportedBadCycle;

    protected GeneratorController()
    {
    }

    protected GeneratorController(TModel model)
    {
        this.model = model;
        id = model.id;
    }

    /// <summary>Raised when an update produced primary output, with the step and the model.</summary>
    public event Action<GeneratorProduceResult, TModel?>? onOutputProduced;

    public int level => rawLevel + freeLevels;

    public int rank => model is null || model.ranks.Count == 0 ? Math.Max(rawRank, 0) : Math.Clamp(rawRank, 0, model.ranks.Count - 1);

    public TRank? rankModel => model is null || model.ranks.Count == 0 ? null : model.ranks[rank];

    public bool isMaxRank => rawRank >= (model?.ranks.Count ?? 0) - 1;

    public bool isMaxLevel => level >= maxLevel;

    public double outputPerCycle => outputModifier.ApplyTo(outputFromLevels);

    /// <summary>Seconds per cycle after modifiers.</summary>
    public double cycleDuration => cycleDurationModifier.ApplyTo(baseCycleDuration);

    public double cycleRemaining => cycleDuration - elapsedCycle;

    public double outputPerSecond => outputPerCycle / cycleDuration;

    public double secondaryOutputPerSecond => secondaryOutputPerCycle / cycleDuration;

    public double outputMultiplier => outputModifier.ApplyTo(1);

    public double secondaryOutputMultiplier => secondaryOutputModifier.ApplyTo(1);

    /// <summary>The critical chance after modifiers, unclamped, for display.</summary>
    public double critChance => criticalChanceModifier.ApplyTo(baseCriticalChance);

    public double critPower => criticalAmountModifier.ApplyTo(baseCriticalMultiplier);

    /// <summary>From this many cycles in one step, criticals are paid at their expected value.</summary>
    public virtual int noCriticalsAtCycle => 0;

    /// <summary>From a step of this many seconds, criticals are paid at their expected value.</summary>
    public virtual double noCriticalsAtDeltaTime => 0;

    public virtual int maxLevel => int.MaxValue;

    public virtual double secondaryOutputPerCycle => 0;

    /// <summary>Seconds of absence the vault pays for.</summary>
    public virtual double maxOfflineTime => (CurrentAirport.instance?.vaultHoursCapacity ?? 0) * 3600;

    public abstract double baseCycleDuration { get; }

    public abstract double outputFromLevels { get; }

    public abstract string? nameLocalizationKey { get; }

    /// <summary>The modifier targets that name this producer.</summary>
    public abstract HashedString[] GetMyTargets();

    /// <summary>The workers of <see cref="workers"/>; an id the airport no longer holds gives a null entry.</summary>
    public IEnumerable<WorkerModel?> equippedWorkers => LookUp(workers);

    public IEnumerable<WorkerModel?> equippedManagers => LookUp(managers);

    public IEnumerable<WorkerModel?> equippedStaff => equippedWorkers.Concat(equippedManagers);

    /// <summary>Whether a staff card equipped here is one the airport holds; asked at every repricing, so walked without iterators.</summary>
    public bool hasEquippedStaff => HoldsAny(workers) || HoldsAny(managers);

    private static bool HoldsAny(List<HashedString> ids)
    {
        if (ids.Count == 0) return false;
        var models = CurrentWorkerModels();
        for (var i = 0; i < ids.Count; i++)
            if (models.GetValueOrDefault(ids[i]) is not null) return true;
        return false;
    }

    public virtual void Dispose()
    {
        model = null;
        id = null;
        onOutputProduced = null;
        GC.SuppressFinalize(this);
    }

    public virtual bool IsStaffEquippedToGenerator(WorkerModel worker) => id is not null && worker.usableGenerators.Contains(id);

    /// <summary>Every staff card of the current airport that could be equipped here, owned or not.</summary>
    public IEnumerable<WorkerModel> GetPossibleWorkers()
    {
        foreach (var worker in CurrentWorkerModels().Values)
        {
            if (IsStaffEquippedToGenerator(worker)) yield return worker;
        }
    }

    /// <summary>Equips every owned card of the current airport that fits this producer.</summary>
    public void RebuildStaffLists()
    {
        workers.Clear();
        managers.Clear();
        foreach (var worker in CurrentWorkerModels().Values)
        {
            if (worker.id is null || GameplayDataSystem.GetWorkerRank(worker.id) < 0 || !IsStaffEquippedToGenerator(worker)) continue;
            (worker.staffType == StaffType.manager ? managers : workers).Add(worker.id);
        }
    }

    public virtual void DonateModifiers(ModifierPhase phase, ModifierDictionary modifiers)
    {
        var targets = GetMyTargets();
        RebuildStaffLists();
        foreach (var staff in equippedStaff)
        {
            if (staff?.id is null || staff.ranks.Count == 0) continue;
            var staffRank = Math.Clamp(GameplayDataSystem.GetWorkerRank(staff.id), 0, staff.ranks.Count - 1);
            var copy = staff.ranks[staffRank].modifier;
            if (ModifierConstants.IsModifierInPhase(phase, copy))
                modifiers.AddModifier(ModifyModifier(modifiers, copy, targets));
        }
    }

    /// <summary>
    /// Aims a donated modifier at this producer where it says "{thisGenerator}", and scales it by the
    /// meta modifiers donated for this producer so far; a reducing modifier is scaled the other way,
    /// so a bonus to staff makes a cost cut deeper rather than shallower.
    /// </summary>
    public virtual Modifier ModifyModifier(ModifierDictionary modifiers, Modifier modifier, HashedString[] myTargets)
    {
        HashedString? target = modifier.target;
        if (target is not null && id is not null)
            target = target.originalString.Replace(THIS_GENERATOR_PLACEHOLDER, id.originalString, StringComparison.Ordinal);

        var meta = modifiers.GetAggregatedModifier(ModifierConstants.META_MODIFIER_WORKER_MODIFIER, myTargets);
        if (ModifierConstants.IsReducingModifier(modifier))
        {
            meta = new StackableNumber(
                -meta.flat,
                -meta.percent,
                meta.additiveMultiplier is null ? null : new Vantor.Nullable<double>(1 / meta.additiveMultiplier.value),
                1 / meta.multiplier);
        }

        var old = modifier.number;
        var number = new StackableNumber(
            meta.ApplyTo(old.flat),
            meta.ApplyTo(old.percent),
            old.additiveMultiplier is null ? null : new Vantor.Nullable<double>(meta.ApplyTo(old.additiveMultiplier.value)),
            meta.ApplyTo(old.multiplier));
        return new Modifier(modifier.kind, number, target, modifier.source);
    }

    public virtual void Modify(ModifierDictionary modifiers)
    {
        var targets = GetMyTargets();
        outputModifier = modifiers.GetAggregatedModifier(ModifierConstants.MODIFIER_OUTPUT, targets);
        secondaryOutputModifier = modifiers.GetAggregatedModifier(ModifierConstants.MODIFIER_SECONDARY_OUTPUT, targets);
        cycleDurationModifier = modifiers.GetAggregatedModifier(ModifierConstants.MODIFIER_CYCLE_DURATION, targets);
        criticalChanceModifier = modifiers.GetAggregatedModifier(ModifierConstants.MODIFIER_CRITICAL_CHANCE, targets);
        criticalAmountModifier = modifiers.GetAggregatedModifier(ModifierConstants.MODIFIER_CRITICAL_MULTIPLIER, targets);
    }

    public double GetCriticalChance() => Math.Clamp(critChance, 0, 1);

    public double GetCriticalMultiplier() => critPower;

    /// <summary>
    /// One roll from the shared generator: the critical factor (at least 1) or 1. The draw can be
    /// exactly 0, so a chance of 0 is tested for itself: it never crits.
    /// </summary>
    public double RollCritical()
    {
        var chance = GetCriticalChance();
        var multiplier = GetCriticalMultiplier();
        var roll = UniformRandom.Shared.Value;
        return chance > 0 && chance >= roll ? Math.Max(1, multiplier) : 1;
    }

    /// <summary>What a span would produce at the current output; changes nothing.</summary>
    public virtual GeneratorProduceResult SimulateProduce(double deltaTime, ProductionCap currencyTimeCap) =>
        SimulateProduce(deltaTime, outputPerCycle, currencyTimeCap);

    /// <summary>
    /// What a span would produce; changes nothing. Time beyond the cap still moves the cycle on but
    /// earns nothing, and the cycle position it leaves is always inside one cycle, so a huge span
    /// can never carry unpaid-for cycles into a later step.
    /// </summary>
    public virtual GeneratorProduceResult SimulateProduce(double deltaTime, double outputPerCycle, ProductionCap currencyTimeCap)
    {
        if (!isRunning) return new GeneratorProduceResult { finalElapsedTime = elapsedCycle };

        var duration = cycleDuration;
        if (!(duration > 0) || double.IsInfinity(duration))
        {
            if (!reportedBadCycle)
            {
                reportedBadCycle = true;
                Log.Error($"[{GetType().Name}] {id} has a cycle of {duration} seconds and produces nothing");
            }
            return new GeneratorProduceResult { finalElapsedTime = elapsedCycle };
        }

        var span = deltaTime > 0 && !double.IsInfinity(deltaTime) ? deltaTime : 0;
        if (double.IsPositiveInfinity(deltaTime)) span = double.MaxValue;
        // A saved position past its cycle (a shorter cycle since, or a damaged save) completes that one cycle, no more.
        var elapsed = elapsedCycle > 0 ? Math.Min(elapsedCycle, duration) : 0;

        var effectiveCycles = CountCycles(currencyTimeCap.Apply(span) + elapsed, duration);
        var cycles = CountCycles(elapsed + span, duration);
        var finalElapsed = InsideCycle(PositionInCycle(elapsed + span, duration, cycles), duration);

        long cyclesCompleted;
        long paidCycles;
        if (cycles >= 1 && !isAutomated)
        {
            cyclesCompleted = 1;
            paidCycles = 1;
            finalElapsed = 0;
        }
        else
        {
            cyclesCompleted = cycles;
            paidCycles = effectiveCycles;
        }

        double produced = 0;
        var criticalCycles = 0;
        if (cyclesCompleted >= noCriticalsAtCycle || span >= noCriticalsAtDeltaTime)
        {
            var chance = GetCriticalChance();
            var value = paidCycles * outputPerCycle;
            produced = value * (1 - chance) + chance * (value * GetCriticalMultiplier());
        }
        else if (cyclesCompleted >= 1)
        {
            // Dice only for the few cycles of a short step; only the cycles the cap pays for are rolled.
            for (var i = 0L; i < paidCycles; i++)
            {
                var factor = RollCritical();
                produced += factor * outputPerCycle;
                if (factor > 1) criticalCycles++;
            }
        }

        return new GeneratorProduceResult
        {
            isOfflineProgress = false,
            finalElapsedTime = finalElapsed,
            primaryCurrencyProduced = produced,
            secondaryCurrencyProduced = 0,
            cyclesCompleted = cyclesCompleted,
            effectiveCyclesCompleted = effectiveCycles,
            criticalCycles = criticalCycles,
        };
    }

    /// <summary>Advances the producer by a span: cooldown, boost, production, cycle position and running state.</summary>
    public virtual GeneratorProduceResult Update(double deltaTime, bool isUncapped)
    {
        if (!(deltaTime > 0)) deltaTime = 0;
        boostCooldownRemaining = Math.Max(0, boostCooldownRemaining - deltaTime);
        AdjustDeltaTimeBasedOnBoost(ref deltaTime);
        var cap = isUncapped ? ProductionCap.uncapped : ProductionCap.Seconds(maxOfflineTime);
        var result = SimulateProduce(deltaTime, cap);
        elapsedCycle = result.finalElapsedTime;
        if (result.cyclesCompleted > 0 && !isAutomated) isRunning = false;
        if (result.primaryCurrencyProduced > 0) onOutputProduced?.Invoke(result, model);
        return result;
    }

    /// <summary>Boosted seconds count <see cref="boostMultiplier"/> times; the boost is used up as they pass.</summary>
    public virtual void AdjustDeltaTimeBasedOnBoost(ref double deltaTime)
    {
        var boosted = Math.Max(0, Math.Min(deltaTime, boostDurationRemaining));
        deltaTime += boosted * (boostMultiplier - 1);
        boostDurationRemaining -= boosted;
    }

    /// <summary>Starts a boost; refused while the cooldown of the previous one runs.</summary>
    public void StartBoost(double durationSeconds, double cooldownSeconds)
    {
        if (boostCooldownRemaining > 0)
        {
            Log.Error($"[{GetType().Name}] Cannot start a boost because the boost cooldown is not cool.");
            return;
        }
        boostDurationRemaining = durationSeconds;
        boostCooldownRemaining = cooldownSeconds;
    }

    private static long CountCycles(double time, double duration)
    {
        var cycles = Math.Floor(time / duration);
        if (!(cycles > 0)) return 0;
        return cycles >= long.MaxValue ? long.MaxValue : (long)cycles;
    }

    /// <summary>
    /// Where a time falls inside its cycle. The remainder operator's cost grows with the number of
    /// cycles in the time, so a long absence would cost more than a frame; from a million cycles on
    /// the position comes from the cycle count instead, whose rounding is far below a frame's length.
    /// </summary>
    private static double PositionInCycle(double time, double duration, long cycles) =>
        cycles < ManyCycles ? time % duration : time - cycles * duration;

    private const long ManyCycles = 1L << 20;

    private static double InsideCycle(double position, double duration) =>
        position >= 0 && position < duration ? position : 0;

    private static Dictionary<HashedString, WorkerModel> CurrentWorkerModels() =>
        CurrentAirport.instance?.model?.workerModels ?? [];

    private static IEnumerable<WorkerModel?> LookUp(List<HashedString> ids)
    {
        var models = CurrentWorkerModels();
        foreach (var workerID in ids)
            yield return models.GetValueOrDefault(workerID);
    }
}
