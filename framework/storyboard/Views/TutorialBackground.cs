/*
 * Fades a dimming canvas group and keeps one pooled stencil per showcased object. While enabled,
 * it rebuilds the stencils whenever ShowcaseLayer reports an object showcased or restored. The
 * overlay that wants holes sets the shouldStencilShowcasedObjects predicate and then calls
 * SetupShowcasedObjectStencils itself, because setting the predicate rebuilds nothing. The fades
 * run apart from the stencils, as routines that write only the canvas group's alpha.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Vantor.UI;

namespace Vantor.Storyboard;

/// <summary>
/// The one dimming layer of the tutorial, shared by every overlay: it fades in and out, blocks input when
/// asked, and cuts a hole (a stencil from its pool) around every showcased object while the overlay that
/// owns it wants them.
/// </summary>
public class TutorialBackground : BaseBehaviour
{
    public CanvasGroup? canvasGroup;
    public float backgroundFadeTime = 0.3f;
    public ObjectPool? backgroundStencilPool;
    public RectTransform? backgroundStencilContainer;
    public Vector2 stencilPadding;
    public Func<bool>? shouldStencilShowcasedObjects;
    public readonly List<PoolableObject> stencils = [];
    /// <summary>
    /// Pairs each subscription with one removal, so a repeated OnEnable does not subscribe twice
    /// and OnDestroy after OnDisable has nothing left to remove.
    /// </summary>
    private bool listening;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (listening) return;
        ShowcaseLayer.onObjectShowcased += OnObjectShowcased;
        ShowcaseLayer.onObjectRestored += OnObjectRestored;
        listening = true;
    }

    protected override void OnDisable()
    {
        StopListening();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    private void StopListening()
    {
        if (!listening) return;
        ShowcaseLayer.onObjectShowcased -= OnObjectShowcased;
        ShowcaseLayer.onObjectRestored -= OnObjectRestored;
        listening = false;
    }

    protected virtual void OnObjectShowcased(SceneObject showcased) => SetupShowcasedObjectStencils();

    protected virtual void OnObjectRestored(SceneObject restored) => SetupShowcasedObjectStencils();

    public void SetupShowcasedObjectStencils()
    {
        if (backgroundStencilContainer is null || backgroundStencilPool is not { IsAlive: true } pool) return;
        foreach (var stencil in stencils)
        {
            if (stencil.IsAlive && !stencil.isInPool) stencil.ReturnToPool();
        }
        stencils.Clear();
        // The old stencils are already back in the pool here, so a missing or refusing predicate
        // is also the way to close the holes.
        if (shouldStencilShowcasedObjects is null || !shouldStencilShowcasedObjects()) return;
        foreach (var showcased in ShowcaseLayer.allShowcasedGameObjects)
        {
            var stencil = pool.Pop();
            var obj = stencil.SceneObject;
            // The showcased object is the parent only while the stencil takes its size; with a
            // padding of (10, 5) the stencil comes out 20 wider and 10 taller. It then moves to
            // the container with its world rect kept.
            obj.SetParent(showcased, keepWorldPosition: false);
            var rect = obj.RequireRectTransform();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = stencilPadding * 2f;
            RectPlacement.SetParentKeepingWorldRect(rect, backgroundStencilContainer.SceneObject);
            obj.SetAsFirstSibling();
            obj.SetActive(true);
            stencils.Add(stencil);
        }
    }

    public void FadeInBackground()
    {
        // Two running fades would both write the alpha, so the earlier one stops first. An
        // inactive object cannot run the routine and jumps to the end value.
        StopAllRoutines();
        if (IsActiveAndEnabled) StartRoutine(Fade(toVisible: true));
        else SetAlpha(1f);
    }

    public void FadeOutBackground()
    {
        StopAllRoutines();
        if (IsActiveAndEnabled) StartRoutine(Fade(toVisible: false));
        else SetAlpha(0f);
    }

    public float alpha => canvasGroup?.Alpha ?? 0f;

    private void SetAlpha(float value)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = value;
    }

    /// <summary>A fade that starts part-way (after an interrupted one) takes only the rest of the fade time.</summary>
    private IEnumerator Fade(bool toVisible)
    {
        var target = toVisible ? 1f : 0f;
        if (backgroundFadeTime <= 0f)
        {
            SetAlpha(target);
            yield break;
        }
        // With a fade time of 0.3 and an alpha of 0.4, fading in starts at 0.12 with 0.18 left,
        // and fading out starts at 0.18 with 0.12 left.
        var elapsed = (toVisible ? alpha : 1f - alpha) * backgroundFadeTime;
        while (true)
        {
            if (elapsed >= backgroundFadeTime)
            {
                SetAlpha(target);
                yield break;
            }
            var share = elapsed / backgroundFadeTime;
            SetAlpha(toVisible ? share : 1f - share);
            yield return null;
            elapsed += Time.DeltaTime;
        }
    }
}
