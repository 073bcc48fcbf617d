using System.Collections;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// Runs the currency reward flights: a swarm of particles flies from where the player claimed a reward
/// to the matching wallet icon, and the reward is granted when the last particle lands. Screens start
/// a flight with one of the five trigger messages. Before the particles leave, the reward is parked
/// in the saved game state, so a flight cut short by a stop is granted at the next load.
/// </summary>
public partial class CurrencyRewardParticleAnimator : BehaviourSingleton<CurrencyRewardParticleAnimator>, IMessageObserver
{
    public const string MESSAGE_GOALS_TRIGGER = "currencyRewardParticleAnimator:goalsTrigger";
    public const string MESSAGE_MISC_TRIGGER = "currencyRewardParticleAnimator:miscTrigger";
    public const string MESSAGE_AIRCRAFT_VIEW_TRIGGER = "currencyRewardParticleAnimator:aircraftViewTrigger";
    public const string MESSAGE_FACILITY_MILESTONE_TRIGGER = "currencyRewardParticleAnimator:facilityMilestoneTrigger";
    public const string MESSAGE_MULTI_REWARDS_TRIGGER = "currencyRewardParticleAnimator:multiRewardsTrigger";
    public const string MESSAGE_COMPLETED = "currencyRewardParticleAnimator:completed";

    public const string PARAM_START_TRANSFORM = "startTransform";
    public const string PARAM_END_TRANSFORM = "endTransform";
    public const string PARAM_LABEL_ANIMATOR = "labelAnimator";
    public const string PARAM_NUMBER_OF_PARTICLES = "numberOfParticles";
    public const string PARAM_TIME_DURATION = "timeDuration";
    public const string PARAM_PULSE_ONLY_ON_LAST = "pulseValueOnlyOnLastClaimed";
    public const string PARAM_INITIAL_SCALE = "initialScaleFactor";
    public const string PARAM_MAX_SCALE = "maxScaleFactor";
    public const string PARAM_POOL_NAME = "poolName";
    public const string PARAM_QUANTITY = "quantity";
    public const string PARAM_SOURCE = "source";
    public const string PARAM_KIND = "kind";
    public const string PARAM_REASON = "reason";
    public const string PARAM_TRANSACTION = "transaction";
    public const string PARAM_COMPONENTS = "components";
    public const string PARAM_IS_USING_WALLET_ADD = "isUsingWalletAdd";
    public const string PARAM_IS_ANIMATION_ONLY = "isAnimationOnly";
    public const string PARAM_ON_AWARD_CLAIMED = "actionOnAwardClaimed";
    public const string PARAM_ON_ANIMATION_COMPLETED = "actionOnAnimationCompleted";
    public const string PARAM_SFX = "sfx";
    public const string PARAM_GOAL = "goal";
    public const string PARAM_GOAL_ENTRY_ANIMATOR = "goalEntryAnimator";
    public const string PARAM_REWARD_TYPE = "rewardType";
    public const string PARAM_REWARDS = "rewards";
    public const string PARAM_DELAY_START_TIME = "delayStartTime";
    public const string PARAM_AWARD_TRANSACTION_ID = "awardTransactionID";

    public const string AIRCRAFT_POOL_NAME = "Currency Particle Pool--AircraftScreen";
    public const string AIRCRAFT_AWARD_REASON = "Claim Aircraft Currency";
    public const string FACILITY_MILESTONE_AWARD_REASON = "Claim Facility Milestone Currency";
    public const string TRIGGER_CURRENCY_REWARD_CLICKED = "CurrencyRewardClicked";
    public const string TRIGGER_VALUE_PULSE = "ValuePulse";
    public const string TOP_LABEL_TAG_PREFIX = "amountLabel_";
    public const string DEFAULT_CLAIM_SOUND = "{f4e39c7b-1b6f-447f-baf5-fd5ce6ad44e3}";
    public const string REWARD_TYPE_VAULT_CAPACITY = "vaultCapacity";
    public const string REWARD_TYPE_INVENTORY_ITEM = "inventoryItem";

    /// <summary>The reward types a flight can carry; the order indexes the wallet targets and the particle art.</summary>
    public static readonly IReadOnlyList<string> SupportedRewardTypes =
        ["cash", "diamonds", "upgrade", "customer", REWARD_TYPE_VAULT_CAPACITY, REWARD_TYPE_INVENTORY_ITEM, "point"];

    // These types have no amount label in the top bar to pulse.
    private static readonly HashSet<string> typesWithoutTopLabel = [REWARD_TYPE_VAULT_CAPACITY, REWARD_TYPE_INVENTORY_ITEM, "point"];

    /// <summary>Wallet icons the flights head for, in the order of <see cref="SupportedRewardTypes"/>.</summary>
    public List<Transform?> walletIconTransforms = [];

    public AnimationCurve smoothStepCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve easeInCubicCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 0.125f, 0.75f, 0.75f), new Keyframe(1f, 1f, 3f, 3f));

    /// <summary>Swells to full size half-way and shrinks into the icon.</summary>
    public AnimationCurve scaleCurveDefault = new(new Keyframe(0f, 0.6f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.2f));

    /// <summary>Starts big and shrinks steadily towards the icon.</summary>
    public AnimationCurve scaleCurveAircraft = AnimationCurve.EaseInOut(0f, 1f, 1f, 0.1f);

    /// <summary>The UI layer the particles fly in; the animator's own object when the UI has no such layer.</summary>
    public string showcaseLayerPath = "Fullscreen/Showcases";

    /// <summary>The source of each particle's random turn at release.</summary>
    public UniformRandom random = UniformRandom.Shared;

    public readonly HashSet<Guid> activeAnimationGuids = [];
    public readonly HashSet<Guid> poolAnimationInitializedStatuses = [];
    public readonly HashSet<Guid> poolAnimationCompletionStatuses = [];
    public readonly Dictionary<Guid, Action> onAwardClaimedCallbacks = [];
    public readonly Dictionary<Guid, Action> onAnimationCompletedCallbacks = [];
    public readonly List<CurrencyRewardParticle> poolableObjects = [];

    public bool isCurrentlyAnimating => activeAnimationGuids.Count > 0;

    public static int IndexOfRewardType(string? rewardType) =>
        rewardType is null ? -1 : SupportedRewardTypes.ToList().IndexOf(rewardType);

    public static bool IsSupportedRewardType(string? rewardType) => IndexOfRewardType(rewardType) >= 0;

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(MESSAGE_GOALS_TRIGGER, this, SetupGoalEntryAnimation);
        Messenger.RegisterObserver(MESSAGE_MISC_TRIGGER, this, SetupMiscAnimation);
        Messenger.RegisterObserver(MESSAGE_AIRCRAFT_VIEW_TRIGGER, this, SetupAircraftViewAnimation);
        Messenger.RegisterObserver(MESSAGE_FACILITY_MILESTONE_TRIGGER, this, SetupFacilityMilestoneAnimation);
        Messenger.RegisterObserver(MESSAGE_MULTI_REWARDS_TRIGGER, this, SetupMultipleRewardAnimation);
    }

    /// <summary>The wallet icon a reward type flies to, or none.</summary>
    public Transform? GetWalletTarget(string rewardType)
    {
        var index = IndexOfRewardType(rewardType);
        return index >= 0 && index < walletIconTransforms.Count ? walletIconTransforms[index] : null;
    }

    /// <summary>The animator of the newest amount label tagged for the reward type; none for types without a top label.</summary>
    public static Animator? GetTopLabelAnimator(string rewardType)
    {
        if (typesWithoutTopLabel.Contains(rewardType)) return null;
        var labels = GameObjectTag.GetObjectsByTag(TOP_LABEL_TAG_PREFIX + rewardType);
        return labels is { Count: > 0 } ? labels[^1].GetComponent<Animator>() : null;
    }

    /// <summary>Sends every held particle of that pool back to it.</summary>
    public void ReturnObjectsToPool(string poolName)
    {
        foreach (var particle in poolableObjects.ToArray())
        {
            if (particle.pool?.Name != poolName) continue;
            Repool(particle);
            poolableObjects.Remove(particle);
        }
    }

    /// <summary>Sends every held particle back to its pool; their flights land at once.</summary>
    public void ReturnAllObjectsToPool()
    {
        foreach (var particle in poolableObjects.ToArray()) Repool(particle);
        poolableObjects.Clear();
    }

    private static void Repool(CurrencyRewardParticle particle)
    {
        if (!particle.IsAlive || particle.isInPool || particle.pool is not { IsAlive: true }) return;
        particle.Reset();
        particle.ReturnToPool();
    }

    /// <summary>The parked form of a flight's grant: the parameters of "giveReward".</summary>
    public static SmartDictionary ConstructRewardSmartDictionary(in CurrencyAnimationConfig config) => new()
    {
        [AwardableServiceBootstrap.ParamKind] = config.awardKind,
        [AwardableServiceBootstrap.ParamQuantity] = config.awardQuantity,
        [AwardableServiceBootstrap.ParamReason] = config.awardReason,
        [AwardableServiceBootstrap.ParamSource] = config.awardSource,
        [AwardableServiceBootstrap.ParamTransaction] = config.awardTransactionID,
        [AwardableServiceBootstrap.ParamComponents] = config.awardComponents
            ?? (config.rewardType == REWARD_TYPE_VAULT_CAPACITY ? "" : config.rewardType),
    };

    private static void Park(in CurrencyAnimationConfig config)
    {
        if (config.isAnimationOnly) return;
        var parked = GameState.current.animatedAwardablesInProgress;
        if (!parked.ContainsKey(config.guid)) parked[config.guid] = ConstructRewardSmartDictionary(config);
    }

    /// <summary>One flight from set-up to landing.</summary>
    private IEnumerator Animate(CurrencyAnimationConfig config)
    {
        if (!IsSupportedRewardType(config.rewardType)) yield break;
        activeAnimationGuids.Add(config.guid);
        // Goal flights grant by claiming the goal, which stays claimable when the flight never lands.
        if (config.animationType != CurrencyRewardAnimationType.GoalEntry) Park(config);
        if (config.animationType == CurrencyRewardAnimationType.GoalEntry) config.goalEntryAnimator?.SetTrigger(TRIGGER_CURRENCY_REWARD_CLICKED);
        PlayClaimSound(config);

        StartRoutine(MoveParticles(config));
        while (!poolAnimationCompletionStatuses.Contains(config.guid)) yield return null;

        ClaimAward(config);
        if (config.valueAnimator is { IsAlive: true } label && (!config.pulseValueOnlyOnLastClaimed || activeAnimationGuids.Count == 1))
            label.SetTrigger(TRIGGER_VALUE_PULSE);
        Messenger.Dispatch(MESSAGE_COMPLETED);
        if (onAnimationCompletedCallbacks.TryGetValue(config.guid, out var completed)) completed();
        Forget(config.guid);
    }

    private void Forget(Guid guid)
    {
        poolAnimationInitializedStatuses.Remove(guid);
        poolAnimationCompletionStatuses.Remove(guid);
        onAwardClaimedCallbacks.Remove(guid);
        onAnimationCompletedCallbacks.Remove(guid);
        activeAnimationGuids.Remove(guid);
    }

    private static void PlayClaimSound(in CurrencyAnimationConfig config)
    {
        var value = CurrencyAwardableHandler.GetClaimRewardSFX(config.rewardType);
        if (value is null || !ServiceProvider.DefaultProvider.TryGetService<IUISoundPlayer>(out var sounds)) return;
        sounds!.SetGlobalParameter(CurrencyAwardableHandler.CLAIM_SOUND_PARAMETER, value.Value);
        sounds.PlaySound(string.IsNullOrEmpty(config.SfxOverride) ? DEFAULT_CLAIM_SOUND : config.SfxOverride);
    }

    /// <summary>The landing's grant: the goal claim, the parked reward through the awarder, or a direct wallet change.</summary>
    private void ClaimAward(in CurrencyAnimationConfig config)
    {
        var parked = GameState.current.animatedAwardablesInProgress;
        if (config.isAnimationOnly)
            Log.Info($"[CurrencyRewardParticleAnimator] {config.awardQuantity} {config.rewardType} was credited before its flight; nothing is granted on landing");
        else if (config.animationType == CurrencyRewardAnimationType.GoalEntry)
        {
            GameState.current.currentAirport?.ClaimGoal(config.goalController, skipRewardPopup: true);
        }
        else if (config.rewardType == REWARD_TYPE_VAULT_CAPACITY || !config.isUsingWalletAdd)
        {
            if (parked.TryGetValue(config.guid, out var reward))
            {
                Messenger.Dispatch(AwardableServiceBootstrap.MessageGiveReward, reward);
                parked.Remove(config.guid);
            }
        }
        else
        {
            var key = WalletKeyOf(config.rewardType);
            if (key is null) Log.Error($"[CurrencyRewardParticleAnimator] The reward type \"{config.rewardType}\" is no currency; the wallet was not changed");
            else GameState.current.wallet.Change(key, config.awardQuantity);
            parked.Remove(config.guid);
        }
        if (onAwardClaimedCallbacks.TryGetValue(config.guid, out var claimed)) claimed();
    }

    /// <summary>The wallet key of a reward type: the current airport's key of an airport currency, a global currency's name, or none.</summary>
    private static HashedString? WalletKeyOf(string rewardType)
    {
        if (AirportCurrencyKeys.TryParseAirportCurrency(rewardType, out _))
            return AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(rewardType);
        return Enum.GetNames<Currency>().Contains(rewardType) ? rewardType : null;
    }
}
