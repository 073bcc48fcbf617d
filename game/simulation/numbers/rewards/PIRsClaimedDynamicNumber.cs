using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Counts the timed pop-in rewards claimed: the reward flights the pop-in reward popup starts.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class PIRsClaimedDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "PIRsClaimed";
    public const string PIR_REWARD_REASON = "PIR Reward";

    public override void Initialize(string? argument) =>
        Observe(NumberMessages.MULTI_REWARDS_TRIGGER, parameters =>
        {
            if (MessageParameters.Text(parameters, NumberMessages.PARAM_REASON) == PIR_REWARD_REASON) value += 1;
        });

    public void SetValue(double value) => Restore(value);
}
