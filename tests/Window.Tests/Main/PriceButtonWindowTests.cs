using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>
/// The facility cards' price buttons in the window after the real boot: broke, the buy and open buttons
/// keep their action word and cash icon and show the price light red on a dark pill; short of cash for
/// the next rank, the go-to button says what it does and what it costs instead of the bare amount. A tap on
/// a buy button the player cannot pay swells the price that is short.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class PriceButtonWindowTests
{
    private static readonly Vector2 rest = new(270, 20);

    private static MainScreenView Screen() => EngineObject.FindFirstObjectOfType<MainScreenView>()!;

    private static Rect RectOf(SceneObject obj) => obj.RequireRectTransform().WorldRect;

    private static bool LightRed(Color c) => c.R8 > 220 && c.G8 is > 160 and < 228 && c.B8 is > 160 and < 228;

    /// <summary>A price as it stood on the frame of its screenshot.</summary>
    private sealed record Snapshot(string what, string text, bool affordable, bool iconShown, Engine.Assets.Texture? icon, Rect iconRect, Rect amountRect, Rect pillRect);

    private static Snapshot Snap(Label price, string what)
    {
        var tag = PriceTag.Of(price) ?? throw new Xunit.Sdk.XunitException($"{what} is no price tag");
        return new Snapshot(what, price.Text, tag.affordable, tag.icon!.SceneObject.ActiveInHierarchy, tag.icon.Sprite?.Texture,
            RectOf(tag.icon.SceneObject), RectOf(price.SceneObject), RectOf(price.SceneObject.Parent!));
    }

    [SkippableFact]
    public void Prices_on_the_cards_show_their_action_their_icon_and_stay_readable_when_unaffordable()
    {
        using var window = WindowSession.Open("price-buttons");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        var cash = "cash@" + GameState.DefaultAirportID;

        script.Step(240);
        script.At(() => GameState.current.wallet[cash] = 0);
        script.Step(90);
        var brokeFrame = script.frame;
        script.Shot("prices-1-broke.png");
        Snapshot? level = null, opening = null, rank = null;
        string buyWord = "", openWord = "", goToWord = "", goToAmount = "";
        script.At(() =>
        {
            var desks = Screen().ownedFacilities[0];
            var security = Screen().unownedFacilities[0];
            buyWord = desks.buyLabel!.Text;
            level = Snap(desks.levelCostLabel!, "the level price");
            openWord = security.buyCostLabel!.Text;
            opening = Snap(security.buyPriceLabel!, "the opening price");
        });

        // Broke, a tap on the disabled buy button swells the price that is short.
        script.Tap("the check-in desks' disabled buy button", () => Screen().ownedFacilities[0].cantAffordRaycastTarget);
        script.Step(8);
        var tapFrame = script.frame;
        script.Shot("prices-3-broke-tap.png");
        Snapshot? swollen = null;
        script.At(() => swollen = Snap(Screen().ownedFacilities[0].levelCostLabel!, "the swollen level price"));
        script.Step(40);

        // Levels full and the rank's conditions met, but the cash one short of the next rank.
        script.At(() =>
        {
            var airport = GameState.current.currentAirport!;
            airport.rank = Math.Max(airport.rank, 2);
            var c = Screen().ownedFacilities[0].controller!;
            GameState.current.wallet[cash] = 1e15;
            while (c.level < c.maxLevel && c.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX))
            {
            }
            GameState.current.wallet[cash] = c.upgradeRankCost - 1;
        });
        script.Step(90);
        var rankFrame = script.frame;
        script.Shot("prices-2-short-for-the-rank.png");
        var shortOfRank = false;
        script.At(() =>
        {
            var desks = Screen().ownedFacilities[0];
            shortOfRank = desks.controller!.areNextRankConditionsMet && desks.goToPrice!.ActiveInHierarchy;
            goToWord = desks.goToLabel!.Text;
            goToAmount = desks.goToPriceLabel!.Text;
            rank = Snap(desks.goToPriceLabel, "the rank price");
        });

        var shots = script.Capture(window);

        // Broke: "BUY x1" over a cash-icon price in light red on its dark pill; the card to open likewise.
        Assert.StartsWith("BUY", buyWord);
        AssertUnaffordable(shots[brokeFrame], level!);
        // The tap: the same price, swollen for a moment and still readable.
        Assert.True(swollen!.pillRect.Width > level!.pillRect.Width * 1.15f, $"the tapped price did not swell ({level.pillRect.Width} → {swollen.pillRect.Width})");
        AssertUnaffordable(shots[tapFrame], swollen);
        Assert.Equal("NEED", openWord);
        AssertUnaffordable(shots[brokeFrame], opening!);

        // Short of cash for the rank: the action word and the price, not the bare amount.
        Assert.True(shortOfRank, "the go-to button shows no price while the rank waits for cash");
        Assert.Equal("UPGRADE", goToWord);
        Assert.DoesNotContain("$", goToAmount);
        AssertUnaffordable(shots[rankFrame], rank!);
    }

    private static void AssertUnaffordable(ScreenPixels screen, Snapshot price)
    {
        Assert.False(string.IsNullOrEmpty(price.text), $"{price.what} is empty");
        Assert.False(price.affordable, $"{price.what} shows as payable");
        Assert.True(price.iconShown, $"{price.what} has no icon");
        Assert.Same(CurrencyIcons.For("cash", 25f).Texture, price.icon);
        Assert.True(screen.Count(price.iconRect, c => ScreenPixels.Near(Color.FromBytes(252, 196, 25), c, 50)) > 6, $"{price.what}: the cash icon is not drawn");
        Assert.True(screen.Count(price.amountRect, LightRed) > 15, $"{price.what}: the amount is not light red");
        var behind = screen.At(price.pillRect.X + 3, price.pillRect.Center.Y);
        Assert.True(behind.R8 + behind.G8 + behind.B8 < 330, $"{price.what}: no dark pill behind the amount ({behind})");
    }
}
