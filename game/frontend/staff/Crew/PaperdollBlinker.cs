/*
 * Counts down in OnUpdate and starts the Blink routine when the time is up. The isBlinking flag
 * keeps a second routine from starting while the timer stays below zero, and Blink resets both as
 * it ends.
 */
using System.Collections;
using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Makes a layered portrait blink: the eye layers show one by one and hide in reverse, every 1 to 3 seconds.</summary>
public class PaperdollBlinker : BaseBehaviour
{
    public const float STEP_SECONDS = 0.05f;
    public const string EMPTY_SPRITE = "empty";

    public float timeBetweenBlinks = 2f;
    public List<Image> blinkImages = [];
    public float timeUntilBlink = 2f;
    public bool isBlinking;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var image in blinkImages) image?.SceneObject.SetActive(false);
        timeUntilBlink = timeBetweenBlinks;
    }

    /// <summary>
    /// One image with a real sprite is enough. Without any, OnUpdate returns early and the
    /// countdown stands still.
    /// </summary>
    public bool HasBlinkAssets()
    {
        foreach (var image in blinkImages)
        {
            if (image?.Sprite is { } sprite && sprite.Name != EMPTY_SPRITE) return true;
        }
        return false;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!HasBlinkAssets()) return;
        timeUntilBlink -= Time.DeltaTime;
        if (timeUntilBlink <= 0 && !isBlinking) StartRoutine(Blink());
    }

    /// <summary>
    /// Each layer waits one step on the way in and one on the way out, so three layers take six
    /// steps, about 0.3 seconds.
    /// </summary>
    public IEnumerator Blink()
    {
        isBlinking = true;
        foreach (var image in blinkImages)
        {
            image?.SceneObject.SetActive(true);
            yield return new WaitForSeconds(STEP_SECONDS);
        }
        for (var i = blinkImages.Count - 1; i >= 0; i--)
        {
            blinkImages[i]?.SceneObject.SetActive(false);
            yield return new WaitForSeconds(STEP_SECONDS);
        }
        // With the default of 2 the next wait falls between 1 and 3 seconds; the first is exactly
        // 2.
        timeUntilBlink = timeBetweenBlinks - UniformRandom.Shared.Range(-1f, 1f);
        isBlinking = false;
    }
}
