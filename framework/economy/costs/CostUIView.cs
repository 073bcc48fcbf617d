using Engine.Assets;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;

namespace Vantor;

/// <summary>
/// Shows one cost: its text, its icon and whether its button can be pressed, as the purchase system's
/// display model of the cost says. A model that names a refresh message is asked again when it arrives.
/// </summary>
public class CostUIView : BaseBehaviour, IMessageObserver
{
    public AnyTextLabel? textLabel;
    public Image? iconImage;
    public Button? button;

    /// <summary>The cost being shown; none after <see cref="ClearState"/> or a model shown on its own.</summary>
    public ICost? currentCost;

    /// <summary>Shows a cost through the purchase system; without a purchase system nothing is shown.</summary>
    public virtual void Initialize(ICost? cost)
    {
        ClearState();
        var purchases = PurchaseSystem.instance;
        if (!EngineObject.IsLive(purchases)) return;
        Initialize(purchases!.GetCostUIModel(cost));
        currentCost = cost;
    }

    /// <summary>Shows a ready model.</summary>
    public virtual void Initialize(CostUIModel model)
    {
        ClearState();
        if (textLabel)
        {
            textLabel!.text = model.isTextLocKey && !string.IsNullOrEmpty(model.text)
                ? LocalizationSystem.localizer.Localize(model.text)
                : model.text ?? string.Empty;
        }
        if (EngineObject.IsLive(iconImage))
        {
            if (model.icon is not null) iconImage!.Sprite = SpriteOf(model.icon);
            iconImage!.SceneObject.SetActive(model.icon is not null);
        }
        if (EngineObject.IsLive(button)) button!.Interactable = model.isPurchasable;
        if (!string.IsNullOrEmpty(model.refreshMessage)) Messenger.RegisterObserver(model.refreshMessage, this, Refresh);
    }

    /// <summary>Shows the current cost again, asking its processor anew (an advertisement's availability, say).</summary>
    public virtual void Refresh()
    {
        if (currentCost is not null) Initialize(currentCost);
    }

    /// <summary>Forgets the current cost and stops listening for its refresh message.</summary>
    public virtual void ClearState()
    {
        if (currentCost is null) return;
        currentCost = null;
        Messenger.RemoveObserver(this);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    // The same texture keeps one sprite, so showing a price again does not allocate.
    private Sprite? shownSprite;

    private Sprite SpriteOf(Texture texture)
    {
        if (shownSprite is null || !ReferenceEquals(shownSprite.Texture, texture)) shownSprite = new Sprite(texture);
        return shownSprite;
    }
}
