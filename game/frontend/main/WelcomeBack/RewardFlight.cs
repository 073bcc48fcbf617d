using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>How a popup pays out: it hands its rewards to the reward flight, which grants each one when its particles land.</summary>
public static class RewardFlight
{
    public const string MESSAGE_MULTI_REWARDS_TRIGGER = "currencyRewardParticleAnimator:multiRewardsTrigger";
    public const string PARAM_REWARDS = "rewards";
    public const string PARAM_START_TRANSFORM = "startTransform";
    public const string PARAM_DELAY_START_TIME = "delayStartTime";
    public const string PARAM_SOURCE = "source";
    public const string PARAM_REASON = "reason";

    public static void FlyRewards(List<Awardable> rewards, Transform? start, string source, string reason) =>
        Messenger.Dispatch(MESSAGE_MULTI_REWARDS_TRIGGER, new SmartDictionary
        {
            [PARAM_REWARDS] = rewards,
            [PARAM_START_TRANSFORM] = start,
            [PARAM_DELAY_START_TIME] = 0f,
            [PARAM_SOURCE] = source,
            [PARAM_REASON] = reason,
        });
}
