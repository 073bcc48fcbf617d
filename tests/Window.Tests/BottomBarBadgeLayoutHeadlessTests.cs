/*
 * Measures the badges on the bottom bar's tabs in the headless main scene, using the world
 * rectangles the layout gives them. The tests check that a tab's two corner badges stay apart,
 * that the stars count stays readable at different sizes, and that no badge reaches past the sides
 * of its tab. Objects are found by name or component type, and a missing one fails the test, so a
 * check cannot pass because there was nothing to measure.
 */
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
            // The named tab object is the parent of its button, so the search goes through the
            // buttons and compares the parents' names.
            var face = EngineObject.FindObjectsOfType<Button>().Select(b => b.SceneObject.Parent).FirstOrDefault(o => o?.Name == tab)
                ?? throw new Xunit.Sdk.XunitException($"no bottom-bar tab \"{tab}\"");
            Rect Box(string name) => (face.FindChild(name) ?? throw new Xunit.Sdk.XunitException($"no badge \"{name}\" on \"{tab}\"")).RequireRectTransform().WorldRect;
            var (a, b) = (Box(right), Box(left));
            Assert.False(a.Overlaps(b), $"{right} {a} overlaps {left} {b}");
            // Also fixes the side: two boxes placed one above the other would pass the overlap
            // check but fail this one.
            Assert.True(b.XMax <= a.X, $"{left} should sit left of {right}");
        });
    }

    /// <summary>
    /// The stars waiting on the aircraft tab read at a glance at any rank: a count in the thousands is compact,
    /// takes the other corner's room while that corner shows nothing, and fits beside the other corner's pill.
    /// </summary>
    [Theory]
    [InlineData(12.4, false, "12", 15f)]
    [InlineData(2570, false, "2.5K", 14f)]
    [InlineData(257_900, false, "257.9K", 12f)]
    [InlineData(1_234_000, false, "1.2M", 14f)]
    [InlineData(2570, true, "2.5K", 11.5f)]
    public void The_stars_count_on_the_aircraft_tab_reads_at_any_rank(double stars, bool newAircraftShown, string shown, float minFontSize)
    {
        HeadlessMainScreen.Run((host, _) =>
        {
            var airport = Orvia.GameState.current.currentAirport!;
            // Money for the purchase below, which the test needs before it can put stars on the
            // first generator.
            Orvia.GameState.current.AddCurrency(Orvia.Economy.AirportCurrency.cash, 1_000_000);
            Assert.True(airport.OpenAircraft(airport.model!.aircraftModels!.First()), "the first aircraft could not be bought");
            // Sets the waiting stars directly instead of letting them build up. The shown count is
            // cut, not rounded: 2570 is 2.57 thousand and reads "2.5K", not "2.6K".
            airport.aircrafts.generators.First().cachedCurrency = stars;
            // Gives the indicators some frames to pick up the new amount before anything is
            // measured.
            for (var i = 0; i < 10; i++) host.RunFrame();

            var tab = EngineObject.FindObjectsOfType<Button>().Select(b => b.SceneObject.Parent).FirstOrDefault(o => o?.Name == "Aircraft Tab")
                ?? throw new Xunit.Sdk.XunitException("no bottom-bar tab \"Aircraft Tab\"");
            var claim = tab.GetComponentsInChildren<Orvia.Frontend.ClaimAircraftCurrencyIndicator>(includeInactive: true).Single();
            var others = tab.GetComponentsInChildren<Orvia.Frontend.NewAircraftIndicator>(includeInactive: true).Single();
            Assert.True(claim.indicatorRoot!.ActiveInHierarchy, "the stars pill does not show");
            // Sets the other corner by hand: every indicator there is hidden except the
            // new-aircraft one, which follows the test case. No frame runs after this, so the
            // indicators' own updates cannot undo it.
            foreach (var other in tab.FindChild("New Badges")!.GetComponentsInChildren<Vantor.UI.UIIndicator>(includeInactive: true))
                other.indicatorRoot!.SetActive(other == others && newAircraftShown);
            if (newAircraftShown) others.countText!.text = "3";
            // The pill's width depends on whether the other corner is showing. With no further
            // frame to update it, it has to be applied here, after the states are set.
            tab.GetComponentInChildren<Orvia.Frontend.ClaimPillWidth>(includeInactive: true)!.Apply();

            var label = (Label)claim.countText!.component!;
            Assert.Equal(shown, label.Text);
            Assert.Null(LabelFit.Misfit(label));
            // Guards against a count that fits only because it shrank too far. The limit is lower
            // beside another pill: "2.5K" must keep 14 when alone but only 11.5 next to it.
            Assert.True(label.Layout.FontSize >= minFontSize, $"\"{label.Text}\" shrinks to {label.Layout.FontSize}");
            var (pill, span) = (claim.indicatorRoot.RequireRectTransform().WorldRect, tab.RequireRectTransform().WorldRect);
            // The half unit on each side absorbs rounding in the layout.
            Assert.True(pill.X >= span.X - 0.5f && pill.XMax <= span.XMax + 0.5f, $"the stars pill {pill} reaches past its tab {span}");
            if (newAircraftShown)
            {
                var beside = others.indicatorRoot!.RequireRectTransform().WorldRect;
                Assert.False(pill.Overlaps(beside), $"the stars pill {pill} covers the new-aircraft pill {beside}");
            }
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
            // Event marks are a separate component from the count and pip indicators, so both
            // kinds are collected, hidden ones included.
            var badges = bar.GetComponentsInChildren<Vantor.UI.UIIndicator>(includeInactive: true).Select(b => b.SceneObject)
                .Concat(bar.GetComponentsInChildren<Orvia.Frontend.BottomBarEventIndicators>(includeInactive: true).Select(b => b.SceneObject))
                .ToList();
            // An empty list would let the loop below pass without checking anything.
            Assert.NotEmpty(badges);
            foreach (var badge in badges)
            {
                // Climbs from the badge to the nearest object whose name ends in " Tab". A badge
                // outside every tab runs out of parents and fails on the null check.
                var tab = badge;
                while (tab is not null && !tab.Name.EndsWith(" Tab", StringComparison.Ordinal)) tab = tab.Parent;
                Assert.NotNull(tab);
                // Only the left and right edges are compared, so a badge may still rise above its
                // tab.
                var (box, span) = (badge.RequireRectTransform().WorldRect, tab!.RequireRectTransform().WorldRect);
                Assert.True(box.X >= span.X - 0.5f && box.XMax <= span.XMax + 0.5f, $"{tab.Name}/{badge.Name} {box} reaches past its tab {span}");
            }
        });
    }
}
