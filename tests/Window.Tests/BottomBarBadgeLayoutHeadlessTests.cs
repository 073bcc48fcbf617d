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
}
