using Engine.Scenes;
using Vantor;
using static Orvia.Frontend.CurrencyRewardParticleAnimator;

namespace Orvia.Frontend;

/// <summary>How a popup pays out: it hands its rewards to the reward flight, which grants each one when its particles land (unless they were credited already).</summary>
public static class RewardFlight
{
    /// <param name="animationOnly">The rewards were credited already (offline earnings): they are only shown flying in.</param>
    public static void FlyRewards(List<Awardable> rewards, Transform? start, string source, string reason, bool animationOnly = false) =>
        Messenger.Dispatch(MESSAGE_MULTI_REWARDS_TRIGGER, new SmartDictionary
        {
            [PARAM_REWARDS] = rewards,
            [PARAM_START_TRANSFORM] = start,
            [PARAM_DELAY_START_TIME] = 0f,
            [PARAM_SOURCE] = source,
            [PARAM_REASON] = reason,
            [PARAM_IS_ANIMATION_ONLY] = animationOnly,
        });
}
