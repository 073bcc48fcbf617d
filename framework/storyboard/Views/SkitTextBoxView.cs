/*
 * Applies a SkitTextBoxModel to one speech box. Initialize rewrites the placement, tail and text
 * on each call, so the same box can be used again for another model.
 */
using System.Numerics;
using Engine.UI;

namespace Vantor.Storyboard;

/// <summary>A speech box of a skit: laid out from its model, its tail on the model's side, its text localised.</summary>
public class SkitTextBoxView : BaseBehaviour
{
    public AnyTextLabel? textLabel;
    public RectTransform? bottomSpeechIndicator, topSpeechIndicator, leftSpeechIndicator, rightSpeechIndicator;

    public virtual void Initialize(SkitTextBoxModel model)
    {
        var rect = SceneObject.RequireRectTransform();
        rect.AnchorMin = model.anchor;
        rect.AnchorMax = model.anchor;
        rect.Pivot = model.pivot;
        rect.AnchoredPosition = model.position;
        // Only the width comes from the model; the height the box already has is kept.
        rect.SizeDelta = new Vector2(model.width, rect.SizeDelta.Y);
        // All tails are hidden first, since a reused box may still show the one from its previous
        // model.
        foreach (var indicator in new[] { bottomSpeechIndicator, topSpeechIndicator, leftSpeechIndicator, rightSpeechIndicator })
            indicator?.SceneObject.SetActive(false);
        if (GetIndicatorForSide(model.indicatorSide) is { } shown)
        {
            shown.SceneObject.SetActive(true);
            // A tail on the left or right edge is moved along Y, one at the top or bottom along X.
            // The other coordinate stays, which keeps the tail on its edge.
            shown.AnchoredPosition = model.indicatorSide is IndicatorSide.left or IndicatorSide.right
                ? new Vector2(shown.AnchoredPosition.X, model.indicatorY)
                : new Vector2(model.indicatorX, shown.AnchoredPosition.Y);
        }
        if (textLabel is not null) textLabel.text = LocalizationSystem.localizer.Localize(model.localizationKey ?? string.Empty);
    }

    /// <summary>
    /// Any side not listed falls back to the bottom tail. The result is null when that tail is not
    /// assigned, and then no tail is shown.
    /// </summary>
    public RectTransform? GetIndicatorForSide(IndicatorSide side) => side switch
    {
        IndicatorSide.top => topSpeechIndicator,
        IndicatorSide.left => leftSpeechIndicator,
        IndicatorSide.right => rightSpeechIndicator,
        _ => bottomSpeechIndicator,
    };
}
