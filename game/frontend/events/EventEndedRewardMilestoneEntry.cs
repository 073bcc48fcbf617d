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
    /// <summary>The band behind the amount, hidden with the amount when the reward is an aircraft.</summary>
    public SceneObject? rewardAmountBack;
    public float unownedDarkAmount = 0.5f;

    /// <summary>Draws the reward's icon on its coin; set on the template.</summary>
    public Action<SceneObject, Awardable>? rewardArt;
    public bool isUnowned { get; private set; }
    public float rewardScale { get; private set; } = 1f;

    public void Initialize(int rank, Awardable reward)
    {
        OwnedFacilityView.SetText(rankLabel, (rank + 1).ToString("F0", System.Globalization.CultureInfo.CurrentCulture));
        var component = RankUpTemplate.RewardComponent(reward);
        // An aircraft is one plane: its picture says what it is, where a count would only read "1".
        var aircraft = reward.kind == nameof(Orvia.Economy.AwardableKind.aircraft)
            ? Orvia.Economy.AircraftAwardableHandler.Parse(reward).aircraftModel
            : null;
        if (rewardBackground is not null)
        {
            rewardBackground.Color = RankUpTemplate.RewardColour(reward.kind?.originalString, component);
            if (aircraft is null) rewardArt?.Invoke(rewardBackground.SceneObject, reward);
            else DrawAircraft(rewardBackground.SceneObject, CellSize(), aircraft, reward);
        }
        OwnedFacilityView.SetText(rewardAmount, aircraft is null ? GameTexts.RewardAmount(reward) : "");
        rewardAmountBack?.SetActive(aircraft is null);
        if (aircraft is null) rewardAmount?.SceneObject.SetActive(true);
        else if (rewardAmountBack is null) rewardAmount?.SceneObject.SetActive(false);
    }

    private float CellSize()
    {
        var size = rewardWidget?.RequireRectTransform().SizeDelta.X ?? 0f;
        return size > 0f ? size : 52f;
    }

    /// <summary>The plane sits in the lower half, where a count would be, so the milestone's number above stays readable.</summary>
    private static void DrawAircraft(SceneObject coin, float cell, AircraftModel aircraft, Awardable reward)
    {
        var size = cell * 0.5f;
        var picture = UIObject.Create("Aircraft Picture", coin);
        var rect = picture.RequireRectTransform();
        // Centred across the coin, whose width the bar's layout may stretch.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(size, size);
        rect.AnchoredPosition = new Vector2(0f, -cell * 0.46f);
        AircraftIconArt.Draw(picture, aircraft, Orvia.Economy.AircraftAwardableHandler.GetAircraftVariantModel(reward) ?? default);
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
