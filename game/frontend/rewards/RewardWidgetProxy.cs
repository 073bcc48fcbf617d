using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Forwards the reward widget interface to the first other widget on its object or below.</summary>
public class RewardWidgetProxy : BaseBehaviour, IRewardWidget
{
    public IRewardWidget? actualRewardWidget;

    public Awardable item => Actual()?.item ?? default;

    public IRewardContext? RewardContext => Actual()?.RewardContext;

    public void Initialize(Awardable reward, Action? callback, IRewardContext? context) => Actual()?.Initialize(reward, callback, context);

    private IRewardWidget? Actual() =>
        actualRewardWidget ??= SceneObject.GetComponentsInChildren<Component>(true).OfType<IRewardWidget>().FirstOrDefault(w => !ReferenceEquals(w, this));
}
