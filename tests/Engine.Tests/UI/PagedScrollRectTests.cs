/*
 * Checks that a paged scroll view comes to rest on whole pages, whether moved by drag, wheel or
 * code. The constructor builds a pager of three pages for each test case and records the page
 * numbers it reports in a list. Tests then compare the current page, the reported changes and the
 * content's x, which is −300 times the page at rest. Input and animated moves need frames to
 * settle, while snapping by code takes effect at once.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

/// <summary>Three pages of 300 in a 300×400 viewport at (0, 100); swipes faster than 300 units a second turn the page.</summary>
public sealed class PagedScrollRectTests : InputFixture
{
    private readonly PagedScrollRect pager;
    private readonly RectTransform content;
    private readonly List<int> changes = [];

    private static readonly Vector2 Middle = new(150, 300);

    public PagedScrollRectTests()
    {
        var canvas = MakeCanvas("Canvas");
        var view = ImageBox("Pager", canvas, 0, 100, 300, 400);
        view.AddComponent<RectMask>();
        // The content starts with no width; it gets its 900 from the pages added below.
        var contentObject = Box("Content", view, 0, 0, 0, 400);
        content = contentObject.RequireRectTransform();
        pager = view.AddComponent<PagedScrollRect>();
        pager.Content = content;
        for (var i = 0; i < 3; i++) pager.AddPage(ImageBox($"Page{i}", canvas, 0, 0, 100, 400));
        // Listens only after the pages are added, so the list holds just what a test itself
        // causes.
        pager.OnPageChanged.AddListener(changes.Add);
        Host.RunFrame();
    }

    /// <summary>
    /// A drag of 200 is past half a page and goes on to page 1; 400 is 1.33 pages, nearest to 1. A
    /// swipe to the right on the first page has nowhere to go and reports no change.
    /// </summary>
    public static TheoryData<float, int, int, int[]> SwipeCases => new()
    {
        // Slow drags settle on the nearest page.
        { -100f, 40, 0, [] },
        { -200f, 40, 1, [1] },
        { -400f, 40, 1, [1] },
        // A quick short swipe turns one page in its direction, within the pages there are.
        { -60f, 3, 1, [1] },
        { 60f, 3, 0, [] },
    };

    [Theory]
    [MemberData(nameof(SwipeCases))]
    public void A_release_snaps_to_a_page(float dx, int frames, int page, int[] events)
    {
        Host.Drag(Middle, Middle + new Vector2(dx, 0), frames, release: false);
        // Holding still before the release lets the pointer's speed die away, so a slow drag is
        // judged by position and not taken for a swipe.
        if (frames > 10) Host.RunFrames(10);
        Host.PointerUp();
        Host.RunFrames(60);
        Assert.Equal(page, pager.CurrentPage);
        Assert.Equal(events, changes);
        Assert.False(pager.IsSnapping);
        Assert.Equal(-300f * page, content.AnchoredPosition.X, 1);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, 0)]
    public void A_sideways_wheel_turn_turns_one_page(float notches, int page)
    {
        Host.Scroll(Middle, new Vector2(notches, 0));
        Host.RunFrames(60);
        Assert.Equal(page, pager.CurrentPage);
        Assert.Equal(-300f * page, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Pages_are_laid_side_by_side_and_the_content_holds_them()
    {
        Assert.Equal(900f, content.Rect.Width, 3);
        // Subtracting the content's own left edge gives offsets from that edge, wherever its pivot
        // lies.
        Assert.Equal([0f, 300f, 600f], Enumerable.Range(0, 3).Select(i => content.SceneObject.GetChild(i).RequireRectTransform().RectInParent.X - content.Rect.X));
    }

    [Fact]
    public void Moving_between_pages_by_code()
    {
        pager.GoToPage(2);
        Assert.True(Host.RunUntil(() => !pager.IsSnapping, maxFrames: 120));
        Assert.Equal(1f, pager.HorizontalNormalizedPosition, 3);
        // Already on the last page, so this changes nothing and reports nothing, as does
        // PreviousPage on the first page below.
        pager.NextPage();
        pager.SnapToPage(0);
        Assert.Equal(0f, content.AnchoredPosition.X, 3);
        pager.PreviousPage();
        // The animated move from page 0 to 2 reports only its target, not page 1 on the way.
        Assert.Equal([2, 0], changes);
    }

    [Fact]
    public void Removing_the_shown_last_page_moves_to_the_one_before()
    {
        pager.SnapToPage(2);
        // The shown page no longer exists after this, so the pager falls back to page 1 and
        // reports it. An index with no page, such as 5, returns null.
        var removed = pager.RemovePage(2);
        Assert.Equal("Page2", removed?.Name);
        Assert.Equal(2, pager.PageCount);
        Assert.Equal(1, pager.CurrentPage);
        Assert.Equal([2, 1], changes);
        Assert.Null(pager.RemovePage(5));
    }
}
