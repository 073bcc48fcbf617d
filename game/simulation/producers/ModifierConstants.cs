using Vantor;

namespace Orvia;

/// <summary>The modifier kinds producers read. Static data and staff rows use these texts, spelling included.</summary>
public static class ModifierConstants
{
    public const string META_PREFIX = "meta:";

    public static readonly HashedString META_MODIFIER_WORKER_MODIFIER = "meta:WorkerModifier";
    public static readonly HashedString MODIFIER_OUTPUT = "output";
    public static readonly HashedString MODIFIER_SECONDARY_OUTPUT = "secondaryOutput";
    public static readonly HashedString MODIFIER_CYCLE_DURATION = "cycleDuration";
    public static readonly HashedString MODIFIER_LEVEL_COST = "levelCost";
    public static readonly HashedString MODIFIER_CRITICAL_CHANCE = "critialChance";
    public static readonly HashedString MODIFIER_CRITICAL_MULTIPLIER = "critialMultiplier";
    public static readonly HashedString MODIFIER_PERIODIC_STAFF_UPGRADE_CURRENCY = "periodicUpgradeCurrency";

    /// <summary>A modifier is a meta modifier exactly when its kind begins with "meta:".</summary>
    public static bool IsModifierInPhase(ModifierPhase phase, Modifier modifier)
    {
        var isMeta = modifier.kind?.originalString.StartsWith(META_PREFIX, StringComparison.Ordinal) ?? false;
        return phase == ModifierPhase.metaModifiers ? isMeta : !isMeta;
    }

    /// <summary>Whether the modifier makes 1 smaller.</summary>
    public static bool IsReducingModifier(Modifier modifier) => modifier.number.ApplyTo(1) < 1;
}
