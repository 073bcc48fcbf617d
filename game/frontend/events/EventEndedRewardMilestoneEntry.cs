using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>One milestone on the event's bar: its number and its reward, darkened while not reached.</summary>
public class EventEndedRewardMilestoneEntry : BaseBehaviour
{
    public Label? rankLabel;
    public SceneObject? rewardWidget;
    public Image? rewardBackground;
    public Label? rewardAmount;
    public float unownedDarkAmount = 0.5f;

    /// <summary>Draws the reward's icon on its coin; set on the template.</summary>
    public Action<SceneObject, Awardable>? rewardArt;
    public bool isUnowned { get; private set; }
    public float rewardScale { get; private set; } = 1f;

    public void Initialize(int rank, Awardable reward)
    {
        OwnedFacilityView.SetText(rankLabel, (rank + 1).ToString("F0", System.Globalization.CultureInfo.CurrentCulture));
        var component = RankUpTemplate.RewardComponent(reward);
        if (rewardBackground is not null)
        {
            rewardBackground.Color = RankUpTemplate.RewardColour(reward.kind?.originalString, component);
            rewardArt?.Invoke(rewardBackground.SceneObject, reward);
        }
        OwnedFacilityView.SetText(rewardAmount, GameTexts.Amount(reward.quantity));
    }

    public void SetAsUnowned()
    {
        isUnowned = true;
        foreach (var image in SceneObject.GetComponentsInChildren<Image>(true))
            image.Color = Darken(image.Color);
        foreach (var label in SceneObject.GetComponentsInChildren<Label>(true))
            label.Color = Darken(label.Color);
    }

    public void SetRewardScale(float scale)
    {
        rewardScale = scale;
        if (rewardWidget is not null) rewardWidget.RequireRectTransform().LocalScale = new Vector3(scale, scale, 1f);
    }

    private Engine.Mathematics.Color Darken(Engine.Mathematics.Color colour) =>
        colour with { R = colour.R * unownedDarkAmount, G = colour.G * unownedDarkAmount, B = colour.B * unownedDarkAmount };
}
