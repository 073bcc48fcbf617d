/*
 * Tests the reward flights from trigger message to landing: when a reward is parked, when it is
 * paid and what happens if the flight is cut short or cannot start. A test sends a trigger built
 * by Trigger, advances the fixture's game by frames and compares the wallet, the parked rewards
 * and the completion count. Parking happens inside the dispatch, whereas a normal flight pays when
 * it lands, so checks made before and after running frames mean different things. The invariant
 * throughout is that a reward is paid exactly once and leaves nothing parked after landing.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.CurrencyRewardParticleAnimator;

namespace Orvia.Tests.Rewards;

/// <summary>
/// Each test gets its own fixture and game, so completion counts and recorded messages start at
/// zero.
/// </summary>
public sealed class RewardFlightTests : IDisposable
{
    /// <summary>
    /// Cash is kept per airport, so the wallet key names the airport while the triggers say plain
    /// cash. Diamonds have a key without an airport.
    /// </summary>
    private const string Cash = "cash@1_regional";
    private readonly RewardFlightFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Supplies the claim button as the start, which the flights need, then applies the extras; an
    /// extra with the same key replaces it.
    /// </summary>
    private SmartDictionary Trigger(params (string key, object? value)[] extra)
    {
        var arguments = new SmartDictionary { [PARAM_START_TRANSFORM] = f.Source };
        foreach (var (key, value) in extra) arguments[key] = value;
        return arguments;
    }

    [Fact]
    public void A_misc_flight_parks_its_reward_grants_it_only_when_the_last_particle_lands_and_calls_back()
    {
        var claimed = 0;
        var completed = 0;
        var before = f.Wallet(Cash);
        Messenger.Dispatch(MESSAGE_MISC_TRIGGER, Trigger(
            (PARAM_COMPONENTS, "cash"), (PARAM_QUANTITY, 500.0), (PARAM_END_TRANSFORM, f.Icons[0]),
            (PARAM_ON_AWARD_CLAIMED, (Action)(() => claimed++)), (PARAM_ON_ANIMATION_COMPLETED, (Action)(() => completed++))));

        // No frame has run yet: the reward is parked during the dispatch, so it would survive a
        // stop at any later moment.
        var parked = Assert.Single(f.Parked).Value;
        Assert.Equal("cash", parked.GetValue<string?>("components", null));
        Assert.Equal(500.0, parked.GetValue("quantity", 0.0));
        f.Game.Host.RunFrames(20);
        // Shows that particles are really out while the wallet is unchanged; without it the next
        // check could pass before the flight began.
        Assert.True(f.ParticlesInFlight > 0);
        Assert.Equal(before, f.Wallet(Cash));

        Assert.True(f.RunUntilLanded());
        Assert.Equal(before + 500, f.Wallet(Cash));
        Assert.Empty(f.Parked);
        Assert.Equal((1, 1, 1), (claimed, completed, f.Completions));
        Assert.Equal(0, f.ParticlesInFlight);
        // The per-flight bookkeeping has to be emptied along with the pool, or entries would pile
        // up over many flights.
        Assert.Empty(f.Animator.poolAnimationInitializedStatuses);
    }

    /// <summary>
    /// The two rewards make two completions, so the flights count as finished although nothing is
    /// paid through the wallet or through a give-reward message.
    /// </summary>
    [Fact]
    public void An_animation_only_multi_run_flies_and_lands_but_parks_and_grants_nothing()
    {
        var before = (f.Wallet(Cash), f.Wallet("diamonds"));
        Messenger.Dispatch(MESSAGE_MULTI_REWARDS_TRIGGER, Trigger((PARAM_IS_ANIMATION_ONLY, true), (PARAM_REWARDS, new List<Awardable>
        {
            new("currency", 700, null, "cash"),
            new("currency", 3, null, "diamonds"),
        })));
        f.Game.Host.RunFrames(20);
        Assert.True(f.ParticlesInFlight > 0);
        Assert.Empty(f.Parked);

        Assert.True(f.RunUntilLanded());
        Assert.Equal(before, (f.Wallet(Cash), f.Wallet("diamonds")));
        Assert.Empty(f.GiveRewards);
        Assert.Equal(2, f.Completions);
    }

    /// <summary>
    /// Proves that the parked dictionary is complete enough to serve as the argument of a
    /// give-reward message. It has to hold amount, currency and reason itself, because the flight
    /// that made it is gone when it is used.
    /// </summary>
    [Fact]
    public void A_parked_reward_granted_through_give_reward_after_a_stop_pays_what_the_landing_would_have()
    {
        var before = f.Wallet(Cash);
        Messenger.Dispatch(MESSAGE_AIRCRAFT_VIEW_TRIGGER, Trigger((PARAM_REWARD_TYPE, "cash"), (PARAM_QUANTITY, 120.0)));
        // Three frames are too few to land, so the reward is still parked when it is fetched.
        f.Game.Host.RunFrames(3);
        var parked = f.Parked.Values.Single();

        // What the loader does with a flight the stop cut short.
        Messenger.Dispatch(AwardableServiceBootstrap.MessageGiveReward, parked);
        Assert.Equal(before + 120, f.Wallet(Cash));
        Assert.Equal(AIRCRAFT_AWARD_REASON, parked.GetValue<string?>("reason", null));
    }

    /// <summary>
    /// Landing is what pays and unparks, so a flight with no particles would never finish. The
    /// cases pass a particle count of 0 with a fractional and with a zero quantity, and both must
    /// complete once.
    /// </summary>
    [Theory]
    [InlineData(0.4)]
    [InlineData(0.0)]
    public void A_flight_whose_particle_count_works_out_to_zero_still_flies_one_particle_and_lands(double quantity)
    {
        var before = f.Wallet("diamonds");
        Messenger.Dispatch(MESSAGE_MISC_TRIGGER, Trigger((PARAM_COMPONENTS, "diamonds"), (PARAM_QUANTITY, quantity), (PARAM_NUMBER_OF_PARTICLES, 0),
            (PARAM_END_TRANSFORM, f.Icons[1])));

        Assert.True(f.RunUntilLanded());
        // Compared to six decimals because 0.4 has no exact binary form.
        Assert.Equal(before + quantity, f.Wallet("diamonds"), 6);
        Assert.Empty(f.Parked);
        Assert.Equal(1, f.Completions);
    }

    /// <summary>
    /// Eleven rewards go just past ten, the size named in the test. They are parked together before
    /// the first lands, so an interruption midway loses none.
    /// </summary>
    [Fact]
    public void A_multi_run_of_more_than_ten_rewards_lands_every_flight_and_parks_all_of_them_first()
    {
        var before = f.Wallet("diamonds");
        var rewards = Enumerable.Range(0, 11).Select(_ => new Awardable("currency", 1, null, "diamonds")).ToList();
        Messenger.Dispatch(MESSAGE_MULTI_REWARDS_TRIGGER, Trigger((PARAM_REWARDS, rewards)));

        Assert.Equal(11, f.Parked.Count);
        // One shared transaction value marks the eleven as belonging to the same run.
        Assert.All(f.Parked.Values, p => Assert.Equal(f.Parked.Values.First().GetValue<string?>("transaction", null), p.GetValue<string?>("transaction", null)));
        // Waits for the count instead of for an idle animator, and allows 2000 frames because the
        // flights start one after another.
        Assert.True(f.Game.Host.RunUntil(() => f.Completions == 11, 2000));
        Assert.Equal(before + 11, f.Wallet("diamonds"));
        Assert.Empty(f.Parked);
    }

    /// <summary>
    /// Mixes two rewards that fly with one that has no flight. The parked count of two directly
    /// after the dispatch shows that the third was not put in the queue.
    /// </summary>
    [Fact]
    public void A_multi_run_grants_what_cannot_fly_at_once_and_flies_the_rest_one_after_another()
    {
        var before = (cash: f.Wallet(Cash), diamonds: f.Wallet("diamonds"), warps: GameState.current.inventory["timewarp_1h"]);
        Messenger.Dispatch(MESSAGE_MULTI_REWARDS_TRIGGER, Trigger((PARAM_REWARDS, new List<Awardable>
        {
            new("currency", 500, null, "cash"),
            new("currency", 5, null, "diamonds"),
            new("repeatingAwardables", 1, null, "nothing_here"),
        })));

        // Two flights parked; the third kind has no flight and went to the awarder inside the dispatch.
        Assert.Equal(2, f.Parked.Count);
        f.Game.Host.RunFrame();
        // One active flight after the first frame, then two, shows the order: the diamonds wait
        // for the cash particles to be sent out but not for them to land.
        Assert.Single(f.Animator.activeAnimationGuids);
        Assert.True(f.Game.Host.RunUntil(() => f.Animator.activeAnimationGuids.Count == 2, 200), "diamonds start once the cash particles are all out");
        Assert.True(f.Game.Host.RunUntil(() => f.Completions == 2, 600));
        Assert.Equal(before.cash + 500, f.Wallet(Cash));
        Assert.Equal(before.diamonds + 5, f.Wallet("diamonds"));
        Assert.Equal(before.warps, GameState.current.inventory["timewarp_1h"]);
    }

    [Fact]
    public void A_multi_run_reward_the_screens_wallet_has_no_icon_for_is_granted_at_once_without_an_error()
    {
        // As on the main screen, whose wallet shows no icon for inventory items: a pop-in gift's time warp.
        f.Animator.walletIconTransforms[IndexOfRewardType(REWARD_TYPE_INVENTORY_ITEM)] = null;
        var before = GameState.current.inventory["timewarp_1hr"];

        Messenger.Dispatch(MESSAGE_MULTI_REWARDS_TRIGGER, Trigger((PARAM_REWARDS, new List<Awardable> { new("inventoryItem", 1, null, "timewarp_1hr") })));
        // Far fewer frames than a flight takes, so the item can only have come from an immediate
        // grant.
        f.Game.Host.RunFrames(3);

        Assert.Equal(before + 1, GameState.current.inventory["timewarp_1hr"]);
        Assert.Empty(f.Parked);
        Assert.Empty(f.Log.Messages(Engine.Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// The source disappears after the flight has begun, so the remaining particles have nowhere to
    /// start from. The reward must be paid within five frames rather than be lost or wait for a
    /// normal landing.
    /// </summary>
    [Fact]
    public void Closing_the_source_mid_flight_lands_the_flight_at_once_and_grants_it()
    {
        var before = f.Wallet(Cash);
        Messenger.Dispatch(MESSAGE_AIRCRAFT_VIEW_TRIGGER, Trigger((PARAM_REWARD_TYPE, "cash"), (PARAM_QUANTITY, 80.0)));
        f.Game.Host.RunFrames(12);
        EngineObject.Destroy(f.Source);

        Assert.True(f.Game.Host.RunUntil(() => f.Completions == 1, 5));
        Assert.Equal(before + 80, f.Wallet(Cash));
        // Particles may be returned a little after the completion, hence a separate wait.
        Assert.True(f.Game.Host.RunUntil(() => f.ParticlesInFlight == 0, 5));
    }

    /// <summary>
    /// Emptying the pool removes the particles whose landing would end the flight, so the animator
    /// has to notice and finish it. The wallet shows that the reward is still paid.
    /// </summary>
    [Fact]
    public void Taking_the_particles_back_lands_their_flight()
    {
        var before = f.Wallet(Cash);
        Messenger.Dispatch(MESSAGE_AIRCRAFT_VIEW_TRIGGER, Trigger((PARAM_REWARD_TYPE, "cash"), (PARAM_QUANTITY, 9.0)));
        f.Game.Host.RunFrames(20);
        f.Animator.ReturnAllObjectsToPool();

        Assert.Equal(0, f.ParticlesInFlight);
        Assert.True(f.RunUntilLanded(5));
        Assert.Equal(before + 9, f.Wallet(Cash));
    }

    /// <summary>
    /// This route adds to the wallet without a give-reward message, so it must turn cash into the
    /// airport's key on its own. The zero under plain cash shows that it did not write to the
    /// unresolved name.
    /// </summary>
    [Fact]
    public void A_wallet_add_flight_of_an_airport_currency_pays_the_current_airports_key_and_is_parked_until_it_lands()
    {
        var before = f.Wallet(Cash);
        Messenger.Dispatch(MESSAGE_AIRCRAFT_VIEW_TRIGGER, Trigger((PARAM_REWARD_TYPE, "cash"), (PARAM_QUANTITY, 40.0), (PARAM_IS_USING_WALLET_ADD, true)));
        Assert.Single(f.Parked);

        Assert.True(f.RunUntilLanded());
        Assert.Equal(before + 40, f.Wallet(Cash));
        Assert.Equal(0, f.Wallet("cash"));
        Assert.Empty(f.Parked);
        Assert.Empty(f.GiveRewards);
    }

    /// <summary>
    /// Adding to the wallet makes sense only for currencies. An inventory item must end in an
    /// error, with no stray wallet key created and nothing left parked.
    /// </summary>
    [Fact]
    public void A_wallet_add_flight_of_a_type_that_is_no_currency_logs_an_error_and_changes_no_wallet_key()
    {
        Messenger.Dispatch(MESSAGE_AIRCRAFT_VIEW_TRIGGER, Trigger((PARAM_REWARD_TYPE, REWARD_TYPE_INVENTORY_ITEM), (PARAM_QUANTITY, 2.0), (PARAM_IS_USING_WALLET_ADD, true)));

        Assert.True(f.RunUntilLanded());
        Assert.True(f.Log.Contains("[CurrencyRewardParticleAnimator] The reward type \"inventoryItem\" is no currency", LogLevel.Error));
        Assert.Equal(0, f.Wallet(REWARD_TYPE_INVENTORY_ITEM));
        Assert.Empty(f.Parked);
    }

    /// <summary>
    /// Vault capacity is not a wallet entry, so here the flag must not lead to a wallet change; the
    /// reward goes out as one give-reward message instead. Its components are an empty string
    /// because the kind alone describes it.
    /// </summary>
    [Fact]
    public void A_wallet_add_flight_of_vault_capacity_grants_through_the_awarder()
    {
        Messenger.Dispatch(MESSAGE_FACILITY_MILESTONE_TRIGGER, Trigger((PARAM_REWARD_TYPE, REWARD_TYPE_VAULT_CAPACITY), (PARAM_QUANTITY, 2.0),
            (PARAM_KIND, REWARD_TYPE_VAULT_CAPACITY), (PARAM_IS_USING_WALLET_ADD, true)));

        Assert.True(f.RunUntilLanded());
        var grant = Assert.Single(f.GiveRewards);
        Assert.Equal(REWARD_TYPE_VAULT_CAPACITY, grant.GetValue<string?>("kind", null));
        Assert.Equal("", grant.GetValue<string?>("components", null));
        Assert.Empty(f.Parked);
    }

    /// <summary>
    /// One unknown name and one empty name, each through a different trigger. Both are refused
    /// before anything is parked, and the message is logged at the ordinary level, not as an error.
    /// </summary>
    [Theory]
    [InlineData(MESSAGE_AIRCRAFT_VIEW_TRIGGER, "staffCard")]
    [InlineData(MESSAGE_FACILITY_MILESTONE_TRIGGER, "")]
    public void A_trigger_with_an_unsupported_reward_type_logs_and_starts_nothing(string message, string rewardType)
    {
        Messenger.Dispatch(message, Trigger((PARAM_REWARD_TYPE, rewardType), (PARAM_QUANTITY, 3.0)));

        Assert.True(f.Log.Contains($"Reward type [{rewardType}] is not supported. Animation failed initialization.", LogLevel.Log));
        Assert.Empty(f.Parked);
        Assert.False(f.Animator.isCurrentlyAnimating);
    }

    [Fact]
    public void A_flight_that_lacks_its_source_grants_at_once_instead_of_losing_the_reward()
    {
        var before = f.Wallet(Cash);
        // Built by hand because Trigger would add the start transform whose absence is being
        // tested.
        Messenger.Dispatch(MESSAGE_AIRCRAFT_VIEW_TRIGGER, new SmartDictionary { [PARAM_REWARD_TYPE] = "cash", [PARAM_QUANTITY] = 15.0 });

        Assert.True(f.Log.Contains("Could not setup Aircraft View animation: some necessary arguments were null.", LogLevel.Error));
        Assert.Equal(before + 15, f.Wallet(Cash));
        Assert.Empty(f.Parked);
    }

    /// <summary>
    /// A goal flight differs from the others in that landing claims the goal, and the claim pays
    /// the reward. Parking it too would allow a second payment, so nothing is parked.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_goal_flight_parks_nothing_flies_its_first_currency_and_claims_the_goal_when_it_lands(bool drawFirst)
    {
        var airport = GameState.current.currentAirport!;
        var goal = airport.activeGoals.First(g => g?.model is not null)!;
        var diamondsReward = new Awardable("currency", 3, null, "diamonds");
        // A draw listed first grants nothing the wallet shows; the currency after it is what flies.
        goal.model!.awardables = drawFirst ? [new Awardable("gachaponPull", 1, null, "staff_draw"), diamondsReward] : [diamondsReward];
        // The goal is completed first so that it can be claimed when the flight lands.
        goal.ForceComplete();
        var diamonds = f.Wallet("diamonds");

        Messenger.Dispatch(MESSAGE_GOALS_TRIGGER, Trigger((PARAM_GOAL, goal)));
        Assert.Empty(f.Parked);
        Assert.Single(f.Animator.activeAnimationGuids);
        // Waits until the flight's particles are set up, so the unclaimed check that follows is
        // made in mid-flight.
        Assert.True(f.Game.Host.RunUntil(() => f.Animator.poolAnimationInitializedStatuses.Count == 1, 300));
        Assert.False(goal.isClaimed);

        Assert.True(f.RunUntilLanded());
        Assert.True(goal.isClaimed);
        Assert.Equal(diamonds + 3, f.Wallet("diamonds"));
    }

    /// <summary>
    /// Two flights started five frames apart share one callback, which samples the label's trigger
    /// at each landing. The list is in landing order: not yet set at the first, set at the second.
    /// </summary>
    [Fact]
    public void With_two_aircraft_flights_overlapping_only_the_landing_that_leaves_one_active_flight_pulses_the_label()
    {
        var label = new SceneObject("Cash Label").AddComponent<Engine.Animation.Animator>();
        // The label needs a controller that declares this trigger, and the tag below is how the
        // animator finds the label for cash.
        label.Controller = new Engine.Animation.AnimatorController("label").AddParameter(TRIGGER_VALUE_PULSE, Engine.Animation.AnimatorParameterType.Trigger);
        GameObjectTag.AddTag(label.SceneObject, TOP_LABEL_TAG_PREFIX + "cash");
        var pulsedAtLanding = new List<bool>();
        // Read inside the callback because a look after both landings could not tell which of them
        // set the trigger.
        Action landed = () => pulsedAtLanding.Add(label.IsTriggerSet(TRIGGER_VALUE_PULSE));
        Messenger.Dispatch(MESSAGE_AIRCRAFT_VIEW_TRIGGER, Trigger((PARAM_REWARD_TYPE, "cash"), (PARAM_QUANTITY, 3.0), (PARAM_ON_ANIMATION_COMPLETED, landed)));
        f.Game.Host.RunFrames(5);
        Messenger.Dispatch(MESSAGE_AIRCRAFT_VIEW_TRIGGER, Trigger((PARAM_REWARD_TYPE, "cash"), (PARAM_QUANTITY, 3.0), (PARAM_ON_ANIMATION_COMPLETED, landed)));

        Assert.True(f.RunUntilLanded());
        Assert.Equal([false, true], pulsedAtLanding);
    }
}
