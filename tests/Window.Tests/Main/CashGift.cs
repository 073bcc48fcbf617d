using Orvia;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Main;

/// <summary>A cash pop-in gift announced as the pop-in reward system announces it ("pirReady"), for tests while that system is not built.</summary>
internal static class CashGift
{
    public const string ID = "cash_gift";

    public static void Announce(double cash, DateTime cooldownUntil) =>
        Messenger.Dispatch(PIRPrompt.MESSAGE_PIR_READY, new SmartDictionary
        {
            [PIRPrompt.PARAM_PIR] = new PIRModel
            {
                id = ID,
                reward = new Awardable("currency", cash, null, "cash"),
                headerLocalizationKey = "pir/cash_header",
                bodyLocalizationKey = "pir/cash_body",
            },
            [PIRPrompt.PARAM_COOLDOWN_DATE] = cooldownUntil,
        });
}
