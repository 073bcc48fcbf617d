using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>One reward row of a popup: the awardable it stands for, its amount in short form beside its currency icon.</summary>
public class RewardAmountView : BaseBehaviour
{
    public Label? amountLabel;
    public Image? icon;

    public Awardable? awardable { get; private set; }

    public void Initialize(Awardable reward)
    {
        awardable = reward;
        if (EngineObject.IsLive(amountLabel))
            amountLabel!.Text = LocalizationSystem.localizer.Localize("shorten_number_int", new ShortNumberReplacer { ["number"] = reward.quantity });
        if (EngineObject.IsLive(icon) && reward.components is { Length: > 0 } components && !string.IsNullOrEmpty(components[0]))
        {
            // The handler's icon replaces the drawn coin where the content has one.
            var loader = icon!.SceneObject.GetComponent<AirportCurrencyIconLoader>() ?? icon.SceneObject.AddComponent<AirportCurrencyIconLoader>();
            loader.icon = icon;
            loader.currency = components[0];
        }
    }
}
