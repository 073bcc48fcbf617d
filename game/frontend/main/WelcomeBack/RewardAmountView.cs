using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>One reward row of a popup: the awardable it stands for and its amount in short form beside the coin the template draws.</summary>
public class RewardAmountView : BaseBehaviour
{
    public Label? amountLabel;

    public Awardable? awardable { get; private set; }

    public void Initialize(Awardable reward)
    {
        awardable = reward;
        if (EngineObject.IsLive(amountLabel))
            amountLabel!.Text = LocalizationSystem.localizer.Localize("shorten_number_int", new ShortNumberReplacer { ["number"] = reward.quantity });
    }
}
