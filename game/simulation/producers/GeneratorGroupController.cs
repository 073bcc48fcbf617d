using System.Globalization;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>
/// A group of producers that is advanced to a point in time together and pays their summed output
/// into one wallet currency of its airport. The first update after creation only records the time;
/// every later one pays the span since the previous, so the first update after a load pays the
/// offline earnings, capped per producer by the vault.
/// </summary>
public abstract class GeneratorGroupController<TGenerator, TModel, TRank>
    where TGenerator : GeneratorController<TModel, TRank>
    where TModel : GeneratorModel<TRank>
    where TRank : GeneratorRankModel
{
    /// <summary>The time up to which the group has produced; the default value means never.</summary>
    [JsonProperty]
    public DateTime lastTimeUpdated;

    /// <summary>The producers, in update order.</summary>
    [JsonProperty]
    public List<TGenerator> generators = [];

    /// <summary>The shortest absence that counts as a return; 0 means no return is ever reported.</summary>
    [JsonIgnore]
    public double welcomeBackMinAwaySeconds;

    /// <summary>Raised after a long absence with the currency and the amount produced (also when it is 0).</summary>
    public event Action<HashedString, double>? onOfflineCurrencyGenerated;

    /// <summary>Raised per producer that produced in an update.</summary>
    public event Action<TGenerator, double>? onPrimaryCurrencyGenerated;

    /// <summary>The wallet key the group pays into.</summary>
    [JsonIgnore]
    public abstract HashedString generatorCurrency { get; }

    public virtual void Initialize()
    {
        welcomeBackMinAwaySeconds = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)
            ? variables!.GetDouble(OrphanConstants.welcomeBackMinAwaySeconds, 0)
            : 0;
    }

    /// <summary>What the producers would make over a span, without boosts; changes nothing.</summary>
    public virtual double SimulateProduce(double deltaTime, bool isUncapped)
    {
        double total = 0;
        foreach (var generator in generators)
        {
            var cap = isUncapped ? ProductionCap.uncapped : ProductionCap.Seconds(generator.maxOfflineTime);
            total += generator.SimulateProduce(deltaTime, cap).primaryCurrencyProduced;
        }
        return total;
    }

    public virtual double PrimaryOutputPerSecond() => generators.Sum(g => g.outputPerSecond);

    public virtual double SecondaryOutputPerSecond() => generators.Sum(g => g.secondaryOutputPerSecond);

    /// <summary>
    /// Advances every producer to <paramref name="now"/> and pays their output. A clock that went
    /// back is reported and pays nothing; the group then counts from the earlier time.
    /// </summary>
    public virtual double Update(DateTime now, bool isUncapped)
    {
        var span = lastTimeUpdated == default ? 0 : (now - lastTimeUpdated).TotalSeconds;
        lastTimeUpdated = now;
        if (span <= 0)
        {
            if (span < 0)
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[{0}] The player has travelled back in time by {1:0.00} seconds", GetType().Name, span));
            return 0;
        }

        double total = 0;
        foreach (var generator in generators)
        {
            var produced = generator.Update(span, isUncapped).primaryCurrencyProduced;
            if (produced > 0) onPrimaryCurrencyGenerated?.Invoke(generator, produced);
            total += produced;
        }

        if (total > 0) GameState.current.wallet.Change(generatorCurrency, total);
        if (welcomeBackMinAwaySeconds > 0 && span >= welcomeBackMinAwaySeconds)
            onOfflineCurrencyGenerated?.Invoke(generatorCurrency, total);
        return total;
    }

    protected void RaisePrimaryCurrencyGenerated(TGenerator generator, double amount) => onPrimaryCurrencyGenerated?.Invoke(generator, amount);

    protected void RaiseOfflineCurrencyGenerated(double amount) => onOfflineCurrencyGenerated?.Invoke(generatorCurrency, amount);

    /// <summary>The first producer of that id, or none.</summary>
    public TGenerator? GetGeneratorController(HashedString? id)
    {
        // An index loop: the map asks this at every wallet change for each facility not yet bought.
        for (var i = 0; i < generators.Count; i++)
            if (generators[i].id == id) return generators[i];
        return null;
    }
}
