/*
 * Turns the trigger messages into flight configs and starts them. Each set-up method creates a
 * config, reads the message through SetConfigFromArguments and then overwrites what its kind of
 * flight fixes, so that order matters. Most then go through StartIfComplete, which runs Animate
 * or, when an end is missing, grants the reward at once. The multi-reward routine instead parks
 * its rewards first and then flies them one after another. Callbacks from the message are kept in
 * dictionaries under the flight's guid until Forget drops them.
 */
using System.Collections;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

public partial class CurrencyRewardParticleAnimator
{
    private const string PARSE_FAILED = "[CurrencyParticleAnimator] Could not parse currency type. Animation failed initialization.";

    /// <summary>A goal card's reward flies to its wallet icon; landing claims the goal.</summary>
    public void SetupGoalEntryAnimation(SmartDictionary arguments)
    {
        var config = NewConfig(CurrencyRewardAnimationType.GoalEntry, arguments);
        var goal = arguments.GetValue<GoalController?>(PARAM_GOAL, null);
        // The goal's first currency reward flies: a reward before it (a draw that granted nothing) has no wallet to fly to.
        if (goal?.model?.awardables?.FirstOrDefault(r => r.kind == AwardableKind.currency.ToString() && !r.isHidden) is not { } reward)
        {
            Log.Error(PARSE_FAILED);
            return;
        }
        config.rewardType = AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(reward[0]) ?? "";
        ToggleWalletIfNeeded(config.rewardType);
        // Overwrites the target, label, particle count and scales, so the goal's own values have
        // to be set after it.
        SetConfigFromArguments(ref config, arguments);
        config.endTransform = GetWalletTarget(config.rewardType);
        config.goalController = goal;
        config.goalEntryAnimator = ReadAnimator(arguments, PARAM_GOAL_ENTRY_ANIMATOR);
        config.valueAnimator = GetTopLabelAnimator(config.rewardType);
        // One particle per unit up to eight: a quantity of 3 sends 3, 500 sends 8. A result of 0
        // is raised to 1 in MoveParticles.
        config.totalNumberOfParticles = (int)Math.Min(8, reward.quantity);
        config.initialScaleFactor = 0.35f;
        config.maxScaleFactor = 1.25f;
        // Starts without checking the ends: if one is missing, MoveParticles reports completion
        // before releasing a particle, and Animate still claims the goal.
        StartRoutine(Animate(config));
    }

    /// <summary>A global currency named by "components" flies to its wallet icon, or to the given target.</summary>
    public void SetupMiscAnimation(SmartDictionary arguments)
    {
        var config = NewConfig(CurrencyRewardAnimationType.Misc, arguments);
        var components = arguments.GetValue<string?>(PARAM_COMPONENTS, null);
        // The name must match a Currency member exactly, including case.
        if (components is null || !Enum.GetNames<Currency>().Contains(components))
        {
            Log.Info(PARSE_FAILED);
            return;
        }
        config.rewardType = components;
        SetConfigFromArguments(ref config, arguments);
        ToggleWalletIfNeeded(config.rewardType);
        // The wallet's icon and label are used only as a pair, when the message gave neither. A
        // message with its own target but no label flies there without a pulse.
        if (config.endTransform is null && config.valueAnimator is null)
        {
            config.endTransform = GetWalletTarget(config.rewardType);
            config.valueAnimator = GetTopLabelAnimator(config.rewardType);
        }
        StartIfComplete(config, "[CurrencyRewardParticleAnimator] Could not setup misc animation: some necessary arguments were null.");
    }

    /// <summary>An aircraft row's currency flies in a quick, accelerating burst.</summary>
    public void SetupAircraftViewAnimation(SmartDictionary arguments)
    {
        if (!TryReadRewardType(arguments, out var config, CurrencyRewardAnimationType.AircraftView)) return;
        // Set after TryReadRewardType, which has filled the pulse rule, pool and reason from the
        // message; here the aircraft values win. The label then pulses only if no other flight is
        // active at landing.
        config.pulseValueOnlyOnLastClaimed = true;
        config.poolName = AIRCRAFT_POOL_NAME;
        config.awardReason = AIRCRAFT_AWARD_REASON;
        StartIfComplete(config, "[CurrencyRewardParticleAnimator] Could not setup Aircraft View animation: some necessary arguments were null.");
    }

    /// <summary>A facility milestone's currency flies like an aircraft reward, with the pool and pulse rule of the message.</summary>
    public void SetupFacilityMilestoneAnimation(SmartDictionary arguments)
    {
        if (!TryReadRewardType(arguments, out var config, CurrencyRewardAnimationType.FacilityMilestone)) return;
        // Replaces any reason in the message, so the grant is always recorded under the milestone
        // reason.
        config.awardReason = FACILITY_MILESTONE_AWARD_REASON;
        StartIfComplete(config, "[CurrencyRewardParticleAnimator] Could not setup Facility Milestone animation: some necessary arguments were null.");
    }

    /// <summary>Several rewards in a row, each flight starting when the previous one let go of its last particle.</summary>
    public void SetupMultipleRewardAnimation(SmartDictionary arguments) => StartRoutine(MultipleRewardAnimation(arguments));

    /// <summary>
    /// Shared by the aircraft and milestone triggers. On false the config is only partly filled and
    /// no callback has been registered, so the caller can simply return.
    /// </summary>
    private bool TryReadRewardType(SmartDictionary arguments, out CurrencyAnimationConfig config, CurrencyRewardAnimationType type)
    {
        config = NewConfig(type, arguments);
        var rewardType = arguments.GetValue<string?>(PARAM_REWARD_TYPE, null);
        if (string.IsNullOrEmpty(rewardType) || !IsSupportedRewardType(rewardType))
        {
            Log.Info($"[CurrencyParticleAnimator] Reward type [{rewardType}] is not supported. Animation failed initialization.");
            return false;
        }
        config.rewardType = rewardType;
        SetConfigFromArguments(ref config, arguments);
        ToggleWalletIfNeeded(rewardType);
        // One particle per unit up to ten: a quantity of 4 sends 4, 250 sends 10. A missing or
        // zero quantity also sends 10.
        config.totalNumberOfParticles = (int)Math.Min(10, config.awardQuantity > 0 ? config.awardQuantity : 10);
        // Replaces the duration and scales read from the message, just as the next lines replace
        // its target and label.
        SetBurstValues(ref config, maxScale: 2.0f);
        config.endTransform = GetWalletTarget(rewardType);
        config.valueAnimator = GetTopLabelAnimator(rewardType);
        return true;
    }

    /// <summary>
    /// The aircraft scale curve runs from 1 down to 0.1, and Pan blends between the minimum and
    /// maximum with it. With a maximum of 2.0 a particle starts at 2.0 and shrinks towards 0.4 +
    /// 0.1 × 1.6 = 0.56; with 1.7 it ends near 0.53.
    /// </summary>
    private static void SetBurstValues(ref CurrencyAnimationConfig config, float maxScale)
    {
        config.timeDuration = 0.8f;
        config.initialScaleFactor = 0.5f;
        config.maxScaleFactor = maxScale;
        config.minScaleFactor = 0.4f;
        config.batchDelay = 0.12f;
        config.accelerationProgression = AccelerationProgression.EaseInCubic;
        config.scaleProgression = ScaleProgression.AircraftView;
    }

    /// <summary>
    /// Starts the flight when both its ends are there; a missing amount label only means no pulse.
    /// Otherwise the screen already handed the reward to the flight, so it is granted at once rather than lost.
    /// </summary>
    private void StartIfComplete(CurrencyAnimationConfig config, string error)
    {
        if (config.startTransform is not null && config.endTransform is not null)
        {
            StartRoutine(Animate(config));
            return;
        }
        Log.Error(error);
        GrantWithoutFlight(config);
        // SetConfigFromArguments may have stored callbacks under this guid. No flight will run to
        // clear them, so they are dropped here without being called.
        Forget(config.guid);
    }

    /// <summary>
    /// Sends the same parameters a landing would, but straight from the config; nothing was parked,
    /// so nothing has to be removed. An animation-only reward was credited beforehand and must not
    /// be granted again.
    /// </summary>
    private static void GrantWithoutFlight(in CurrencyAnimationConfig config)
    {
        if (!config.isAnimationOnly && IsSupportedRewardType(config.rewardType))
            Messenger.Dispatch(AwardableServiceBootstrap.MessageGiveReward, ConstructRewardSmartDictionary(config));
    }

    private IEnumerator MultipleRewardAnimation(SmartDictionary arguments)
    {
        if (!arguments.TryGetValue(PARAM_REWARDS, out var value) || value is not IEnumerable<Awardable> list) yield break;
        // Copied to a list because the number of rewards is needed to share out the particles.
        var rewards = list.ToList();
        var delay = arguments.GetValue(PARAM_DELAY_START_TIME, 0f);
        // Rewards from one message share one transaction id, made up here when the message has
        // none.
        var transaction = arguments.GetValue<string?>(PARAM_AWARD_TRANSACTION_ID, null) ?? Guid.NewGuid().ToString();
        var flights = new List<CurrencyAnimationConfig>();
        foreach (var reward in rewards)
        {
            var config = NewConfig(CurrencyRewardAnimationType.Misc, arguments);
            // Written into the message so that SetConfigFromArguments picks it up as this reward's
            // kind; it must therefore come first. The caller's dictionary is changed and ends up
            // holding the last reward's kind.
            arguments[PARAM_KIND] = reward.kind?.ToString();
            SetConfigFromArguments(ref config, arguments);
            // The message describes the whole group, so quantity, components and transaction are
            // replaced per reward after the read.
            config.awardQuantity = reward.quantity;
            // The awarder splits components at commas and keeps spaces, so they are joined without any.
            config.awardComponents = reward.components is null ? null : string.Join(",", reward.components);
            config.awardTransactionID = transaction;
            var (rewardType, particles) = RewardTypeOf(reward, rewards.Count);
            if (rewardType is null || !IsSupportedRewardType(rewardType))
            {
                if (config.isAnimationOnly) continue;
                // Kinds that cannot fly go straight to the awarder, before the start delay and
                // before any flight.
                ServiceProvider.DefaultProvider.GetService<IAwarder>().Award([reward], config.awardReason, config.awardSource, transaction);
                continue;
            }
            config.rewardType = rewardType;
            config.totalNumberOfParticles = particles;
            ToggleWalletIfNeeded(rewardType);
            config.endTransform = GetWalletTarget(rewardType);
            config.valueAnimator = GetTopLabelAnimator(rewardType);
            SetBurstValues(ref config, maxScale: 1.7f);
            if (config.startTransform is not null && config.endTransform is null)
            {
                // The screen's wallet shows no icon for this kind (a time warp, vault hours): nowhere to fly, granted at once.
                Log.Info($"[CurrencyRewardParticleAnimator] No wallet icon for {rewardType} on this screen; granted without a flight");
                GrantWithoutFlight(config);
                continue;
            }
            if (config.startTransform is null)
            {
                Log.Error("[CurrencyRewardParticleAnimator] Could not setup animation: some necessary arguments were null.");
                GrantWithoutFlight(config);
                continue;
            }
            // Parks each reward before the delay and before the first flight, so a stop while
            // later ones still wait loses none. Animate parks again on take-off, but Park keeps an
            // existing entry.
            Park(config);
            flights.Add(config);
        }

        if (delay > 0) yield return new WaitForSeconds(delay);
        foreach (var flight in flights)
        {
            // The wait below ends when the flight has released its particles, not when it has
            // landed, so flights overlap. It also ends once the guid is no longer active: Forget
            // clears both sets, and waiting for the initialised entry alone could then hang.
            StartRoutine(Animate(flight));
            var guid = flight.guid;
            while (!poolAnimationInitializedStatuses.Contains(guid) && activeAnimationGuids.Contains(guid)) yield return null;
        }
    }

    private static (string? rewardType, int particles) RewardTypeOf(Awardable reward, int count)
    {
        // Integer division splits about ten particles over the rewards: three rewards get up to 3
        // each. Above ten rewards the share is 0, which MoveParticles raises to 1. The count is at
        // least 1, as this is called only while looping over the rewards.
        var share = 10 / count;
        // A currency sends no more particles than its quantity: with a share of 3, a quantity of 2
        // sends 2. The null type tells the caller that this kind has no flight.
        return reward.kind?.ToString() switch
        {
            REWARD_TYPE_VAULT_CAPACITY => (REWARD_TYPE_VAULT_CAPACITY, 1),
            "currency" => (AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(reward[0]), (int)Math.Min(share, reward.quantity > 0 ? reward.quantity : share)),
            REWARD_TYPE_INVENTORY_ITEM => (REWARD_TYPE_INVENTORY_ITEM, 1),
            _ => (null, 0),
        };
    }

    private static CurrencyAnimationConfig NewConfig(CurrencyRewardAnimationType type, SmartDictionary arguments) =>
        new(type) { SfxOverride = arguments.GetValue<string?>(PARAM_SFX, null) };

    /// <summary>The parameters every single-flight trigger reads.</summary>
    private void SetConfigFromArguments(ref CurrencyAnimationConfig config, SmartDictionary arguments)
    {
        config.startTransform = ReadTransform(arguments, PARAM_START_TRANSFORM);
        config.endTransform = ReadTransform(arguments, PARAM_END_TRANSFORM);
        config.valueAnimator = ReadAnimator(arguments, PARAM_LABEL_ANIMATOR);
        config.totalNumberOfParticles = arguments.GetValue(PARAM_NUMBER_OF_PARTICLES, 7);
        config.timeDuration = arguments.GetValue(PARAM_TIME_DURATION, 1.3f);
        config.pulseValueOnlyOnLastClaimed = arguments.GetValue(PARAM_PULSE_ONLY_ON_LAST, false);
        config.initialScaleFactor = arguments.GetValue(PARAM_INITIAL_SCALE, 1f);
        config.maxScaleFactor = arguments.GetValue(PARAM_MAX_SCALE, 1f);
        config.poolName = arguments.GetValue(PARAM_POOL_NAME, CurrencyAnimationConfig.DEFAULT_POOL_NAME) ?? CurrencyAnimationConfig.DEFAULT_POOL_NAME;
        config.awardQuantity = arguments.GetValue(PARAM_QUANTITY, 0.0);
        config.awardSource = arguments.GetValue<string?>(PARAM_SOURCE, null);
        // The default covers a missing key, the fallback after it a key stored with null. The pool
        // name and reason are read the same way.
        config.awardKind = arguments.GetValue(PARAM_KIND, config.awardKind) ?? config.awardKind;
        config.awardReason = arguments.GetValue(PARAM_REASON, CurrencyAnimationConfig.DEFAULT_AWARD_REASON) ?? CurrencyAnimationConfig.DEFAULT_AWARD_REASON;
        config.awardTransactionID = arguments.GetValue<string?>(PARAM_TRANSACTION, null);
        config.isUsingWalletAdd = arguments.GetValue(PARAM_IS_USING_WALLET_ADD, false);
        config.isAnimationOnly = arguments.GetValue(PARAM_IS_ANIMATION_ONLY, false);
        // Callbacks are stored by guid; ClaimAward runs this one after the grant, and Animate runs
        // the other at the very end. In a multi-reward message both are stored for each reward, so
        // they run once per landed flight.
        if (arguments.GetValue<Action?>(PARAM_ON_AWARD_CLAIMED, null) is { } claimed) onAwardClaimedCallbacks[config.guid] = claimed;
        if (arguments.GetValue<Action?>(PARAM_ON_ANIMATION_COMPLETED, null) is { } completed) onAnimationCompletedCallbacks[config.guid] = completed;
    }

    /// <summary>
    /// The set-up methods call this before they look up the wallet icon and the label. Only these
    /// two currencies send the message; other types leave the wallet as it is.
    /// </summary>
    private static void ToggleWalletIfNeeded(string rewardType)
    {
        if (rewardType is WalletToggleTool.CURRENCY_DIAMONDS or WalletToggleTool.CURRENCY_UPGRADE)
            Messenger.Dispatch(WalletToggleTool.MESSAGE_TOGGLE_WALLET_CURRENCY, new SmartDictionary { [WalletToggleTool.PARAM_CURRENCY] = rewardType });
    }

    // Screens pass a transform, its object or any component on it.
    private static Transform? ReadTransform(SmartDictionary arguments, string key) =>
        arguments.TryGetValue(key, out var value) ? value switch
        {
            Transform transform => transform,
            SceneObject obj => obj.Transform,
            Component component => component.Transform,
            _ => null,
        } : null;

    /// <summary>
    /// Accepts the animator itself, its object or a component beside it. Null is a valid result:
    /// the flight then runs without that trigger.
    /// </summary>
    private static Animator? ReadAnimator(SmartDictionary arguments, string key) =>
        arguments.TryGetValue(key, out var value) ? value switch
        {
            Animator animator => animator,
            SceneObject obj => obj.GetComponent<Animator>(),
            Component component => component.GetComponent<Animator>(),
            _ => null,
        } : null;
}
