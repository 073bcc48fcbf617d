using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;

namespace Window.Tests;

/// <summary>
/// The two corner badges of a bottom-bar tab can show at once (a new aircraft while stars wait, a new member
/// of staff while another can be upgraded): their boxes never overlap, so both counts read.
/// </summary>
[Collection(StartSceneCollection.Name)]
public class BottomBarBadgeLayoutHeadlessTests
{
    [Theory]
    [InlineData("Aircraft Tab", "Claim Badges", "New Badges")]
    [InlineData("Staff Tab", "Upgradable Staff", "New Staff")]
    public void A_tabs_two_corner_badges_keep_clear_of_each_other(string tab, string right, string left)
    {
        HeadlessMainScreen.Run((_, _) =>
        {
            var face = EngineObject.FindObjectsOfType<Button>().Select(b => b.SceneObject.Parent).FirstOrDefault(o => o?.Name == tab)
                ?? throw new Xunit.Sdk.XunitException($"no bottom-bar tab \"{tab}\"");
            Rect Box(string name) => (face.FindChild(name) ?? throw new Xunit.Sdk.XunitException($"no badge \"{name}\" on \"{tab}\"")).RequireRectTransform().WorldRect;
            var (a, b) = (Box(right), Box(left));
            Assert.False(a.Overlaps(b), $"{right} {a} overlaps {left} {b}");
            Assert.True(b.XMax <= a.X, $"{left} should sit left of {right}");
        });
    }

    /// <summary>Every badge of the bar (counts, pips, event marks) stays within its own tab's width: none reaches over a neighbour's.</summary>
    [Fact]
    public void Every_badge_keeps_within_its_own_tabs_width()
    {
        HeadlessMainScreen.Run((_, _) =>
        {
            var bar = EngineObject.FindObjectsOfType<Orvia.Frontend.BottomBar>().Single().SceneObject.FindChild("Safe Area/Bar")
                ?? throw new Xunit.Sdk.XunitException("no bottom bar");
            var badges = bar.GetComponentsInChildren<Vantor.UI.UIIndicator>(includeInactive: true).Select(b => b.SceneObject)
                .Concat(bar.GetComponentsInChildren<Orvia.Frontend.BottomBarEventIndicators>(includeInactive: true).Select(b => b.SceneObject))
                .ToList();
            Assert.NotEmpty(badges);
            foreach (var badge in badges)
            {
                var tab = badge;
                while (tab is not null && !tab.Name.EndsWith(" Tab", StringComparison.Ordinal)) tab = tab.Parent;
                Assert.NotNull(tab);
                var (box, span) = (badge.RequireRectTransform().WorldRect, tab!.RequireRectTransform().WorldRect);
                Assert.True(box.X >= span.X - 0.5f && box.XMax <= span.XMax + 0.5f, $"{tab.Name}/{badge.Name} {box} reaches past its tab {span}");
            }
        });
    }
}
