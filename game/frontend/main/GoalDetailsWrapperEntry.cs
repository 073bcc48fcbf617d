using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>A reward entry of the goal details: one reward widget, with an "at least" mark for an amount that may come out higher.</summary>
public class GoalDetailsWrapperEntry : BaseBehaviour
{
    public RewardWidget? rewardWidget;
    public SceneObject? atLeastObject;

    public void Initialize(Awardable award, bool isAtLeast)
    {
        rewardWidget?.Initialize(award, null, null);
        TurnOnAtleastObject(isAtLeast);
    }

    /// <summary>Writes the amount into the widget's quantity label.</summary>
    public void ChangeAmount(string amount) => OwnedFacilityView.SetText(rewardWidget?.quantityLabel, amount);

    public void SetupTooltip(string locKey, NumberReplacer? numberReplacer) => rewardWidget?.SetupTooltip(locKey, numberReplacer, null);

    public void TurnOnAtleastObject(bool isActive) => atLeastObject?.SetActive(isActive);
}
