using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;

namespace Vantor.UI;

/// <summary>
/// Fades an indicator (an arrow, a shadow) in at one edge of a scroll view while content lies hidden
/// beyond that edge: invisible until <see cref="fadeStartDistance"/> units are hidden, fully visible
/// <see cref="fadeRange"/> units later.
/// </summary>
public class ScrollRectMaskedContentIndicator : BaseBehaviour
{
    public ScrollRect? scrollRect;
    public CanvasGroup? canvasGroup;
    public RectEdge edge;
    public float fadeStartDistance = 50f;
    public float fadeRange = 100f;

    private readonly Vector3[] viewCorners = new Vector3[4];
    private readonly Vector3[] contentCorners = new Vector3[4];
    private ScrollRect? subscribed;

    /// <summary>The editor preset: the canvas group on the indicator's own object.</summary>
    public virtual void Reset() => canvasGroup = GetComponent<CanvasGroup>();

    protected override void OnStart() => StartRoutine(WatchScrollView());

    protected virtual IEnumerator WatchScrollView()
    {
        if (scrollRect is null) yield break;
        subscribed = scrollRect;
        scrollRect.OnValueChanged.AddListener(OnScrollRectValueChanged);
        Refresh();
        yield return null;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null && subscribed.IsAlive) subscribed.OnValueChanged.RemoveListener(OnScrollRectValueChanged);
        subscribed = null;
        base.OnDestroy();
    }

    public virtual void OnScrollRectValueChanged(Vector2 value) => Refresh();

    public void Refresh()
    {
        if (canvasGroup is null || !canvasGroup.IsAlive) return;
        canvasGroup.Alpha = Math.Clamp((GetDistanceFromEdge() - fadeStartDistance) / fadeRange, 0f, 1f);
    }

    /// <summary>How far the content reaches past the watched edge, in the scroll view's local units; positive when some is hidden.</summary>
    public float GetDistanceFromEdge()
    {
        if (scrollRect is null || !scrollRect.IsAlive || scrollRect.Content is not { } content) return 0f;
        if (scrollRect.SceneObject.Transform is not RectTransform own) return 0f;
        own.GetWorldCorners(viewCorners);
        content.GetWorldCorners(contentCorners);
        var view = LocalBounds(own, viewCorners);
        var inner = LocalBounds(own, contentCorners);
        return edge switch
        {
            RectEdge.Left => view.min.X - inner.min.X,
            RectEdge.Right => inner.max.X - view.max.X,
            RectEdge.Top => inner.max.Y - view.max.Y,
            RectEdge.Bottom => view.min.Y - inner.min.Y,
            _ => 0f,
        };
    }

    private static (Vector2 min, Vector2 max) LocalBounds(Transform space, Vector3[] corners)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = space.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        return (min, max);
    }
}
