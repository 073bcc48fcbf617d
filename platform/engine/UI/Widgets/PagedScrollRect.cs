using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// A horizontal scroll view that shows one page at a time. Pages are the content's children, each as
/// wide as the viewport, laid side by side <see cref="PageSpacing"/> apart; the content is sized to hold
/// them. A release settles on the nearest page, or on the next one in the swipe's direction when the
/// swipe was faster than <see cref="SwipeVelocityThreshold"/>. <see cref="OnPageChanged"/> is raised
/// with the new index whenever the page it is settling on changes.
/// </summary>
public class PagedScrollRect : ScrollRect
{
    private int currentPage;
    private bool snapping;
    private float snapVelocity;
    private float dragStartX;

    public PagedScrollRect() => Vertical = false;

    /// <summary>Gap between pages in content units.</summary>
    public float PageSpacing { get; set; }

    /// <summary>Smoothing time of the move to a page, in seconds.</summary>
    public float SnapTime { get; set; } = 0.15f;

    /// <summary>Content units per second above which a release turns the page in the swipe's direction.</summary>
    public float SwipeVelocityThreshold { get; set; } = 300f;

    /// <summary>The page shown, or being moved to; 0 without pages.</summary>
    public int CurrentPage => currentPage;

    public int PageCount => Content?.SceneObject.ChildCount ?? 0;

    public UIEvent<int> OnPageChanged { get; } = new();

    /// <summary>Moving towards a page after a release or a page change.</summary>
    public bool IsSnapping => snapping;

    /// <summary>Adds a page as the content's last child and lays the pages out again.</summary>
    public void AddPage(SceneObject page)
    {
        if (Content is not { } content) return;
        page.SetParent(content.SceneObject, keepWorldPosition: false);
        LayoutPages();
    }

    /// <summary>Takes the page at the index out of the view (unparented, not destroyed); null for an index out of range.</summary>
    public SceneObject? RemovePage(int index)
    {
        if (Content is not { } content || index < 0 || index >= content.SceneObject.ChildCount) return null;
        var page = content.SceneObject.GetChild(index);
        page.SetParent(null, keepWorldPosition: false);
        LayoutPages();
        if (currentPage >= PageCount && PageCount > 0) ChangePage(PageCount - 1);
        SnapToPage(currentPage);
        return page;
    }

    /// <summary>Moves smoothly to the page (clamped to the pages there are).</summary>
    public void GoToPage(int index)
    {
        if (PageCount == 0) return;
        ChangePage(Math.Clamp(index, 0, PageCount - 1));
        snapping = true;
        snapVelocity = 0f;
        StopMovement();
    }

    /// <summary>Shows the page at once.</summary>
    public void SnapToPage(int index)
    {
        if (PageCount == 0 || Content is null) return;
        ChangePage(Math.Clamp(index, 0, PageCount - 1));
        snapping = false;
        StopMovement();
        SetContentAnchoredPosition(PagePosition(currentPage));
    }

    public void NextPage() => GoToPage(currentPage + 1);

    public void PreviousPage() => GoToPage(currentPage - 1);

    /// <summary>Places the pages side by side from the content's left edge and sizes the content to hold them.</summary>
    public void LayoutPages()
    {
        if (Content is not { } content || ViewRect is not { } view) return;
        var pageWidth = view.Rect.Width;
        var count = content.SceneObject.ChildCount;
        content.SetSizeWithCurrentAnchors(Axis.Horizontal, count == 0 ? 0f : count * pageWidth + (count - 1) * PageSpacing);
        for (var i = 0; i < count; i++)
        {
            if (content.SceneObject.GetChild(i).Transform is not RectTransform page) continue;
            page.AnchorMin = new Vector2(0f, page.AnchorMin.Y);
            page.AnchorMax = new Vector2(0f, page.AnchorMax.Y);
            page.SizeDelta = new Vector2(pageWidth, page.SizeDelta.Y);
            page.AnchoredPosition = new Vector2(i * (pageWidth + PageSpacing) + page.Pivot.X * pageWidth, page.AnchoredPosition.Y);
        }
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        snapping = false;
        base.OnBeginDrag(eventData);
        dragStartX = Content?.AnchoredPosition.X ?? 0f;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        var ownDrag = IsDragging;
        base.OnEndDrag(eventData);
        if (!ownDrag || PageCount == 0 || Content is null) return;
        var moved = Content.AnchoredPosition.X - dragStartX;
        var target = NearestPage();
        var swipe = Velocity.X;
        if (MathF.Abs(swipe) > SwipeVelocityThreshold && target == currentPage && MathF.Abs(moved) > 0f)
            target = currentPage + (swipe < 0f ? 1 : -1);
        GoToPage(target);
    }

    /// <summary>A sideways wheel turn turns one page; a turn along the other axis goes to the view above.</summary>
    public override void OnScroll(PointerEventData eventData)
    {
        var notches = eventData.ScrollDelta;
        if (MathF.Abs(notches.Y) >= MathF.Abs(notches.X))
        {
            base.OnScroll(eventData);
            return;
        }
        GoToPage(currentPage + (notches.X > 0f ? 1 : -1));
    }

    protected override void OnStart() => LayoutPages();

    protected override void UpdateMovement(float dt)
    {
        if (IsDragging) return;
        if (!snapping || Content is not { } content || dt <= 0f)
        {
            StopMovement();
            return;
        }
        var target = PagePosition(currentPage);
        var position = content.AnchoredPosition;
        position.X = MathUtility.SmoothDamp(position.X, target.X, ref snapVelocity, SnapTime, dt);
        if (MathF.Abs(position.X - target.X) < 0.5f)
        {
            position = target;
            snapping = false;
            snapVelocity = 0f;
        }
        StopMovement();
        SetContentAnchoredPosition(position);
    }

    /// <summary>The content position that shows the page.</summary>
    private Vector2 PagePosition(int index)
    {
        var count = PageCount;
        return ContentPositionFor(count > 1 ? index / (float)(count - 1) : 0f, Axis.Horizontal);
    }

    private int NearestPage()
    {
        var count = PageCount;
        if (count <= 1) return 0;
        return Math.Clamp((int)MathF.Round(HorizontalNormalizedPosition * (count - 1)), 0, count - 1);
    }

    private void ChangePage(int index)
    {
        if (index == currentPage) return;
        currentPage = index;
        OnPageChanged.Invoke(index);
    }
}
