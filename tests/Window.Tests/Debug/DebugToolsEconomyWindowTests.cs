/*
 * Sets a currency, spends it in the shop and reads the spending profile, all through the developer
 * menu. The first two parts depend on each other: the 5000 diamonds set in the editor pay for the
 * time warp, and the purchase is recognised by the balance falling below 5000. Taps, waits and
 * checks are queued first and played by Capture, together with the keys collected in steps.keys.
 */
using System.Numerics;
using Orvia;
using Vantor;
using Vantor.Economy.Dynamic.RFM;
using Steps = Window.Tests.Debug.DebugToolsWindowSteps;

namespace Window.Tests.Debug;

/// <summary>
/// The developer menu's economy pages over the main screen, through the real input path: a currency set in the
/// wallet editor by a typed amount, a purchasable bought from the shop page, and the spending profile read.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class DebugToolsEconomyWindowTests
{
    private const string Diamonds = "diamonds";
    private const string Warp = "diamond_timewarp_1hr";

    private static ShopPanel? Shop => Steps.Menu?.FindPanel<ShopPanel>("Shop");

    /// <summary>
    /// Null whenever another kind of panel is current, so the waits and taps below find nothing
    /// until the editor has opened.
    /// </summary>
    private static CurrencyModal? Editor => Steps.Menu?.currentPanel as CurrencyModal;

    private static double Held(string key) => GameState.current.wallet[key];

    [SkippableFact]
    public void A_currency_is_set_in_the_editor_a_purchasable_bought_and_the_spending_profile_shown()
    {
        using var window = WindowSession.Open("debug-tools-economy");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        var steps = new Steps(script);
        script.Until("the main screen", Steps.MainScreenLoaded, 900);
        script.Step(30);

        steps.OpenMenu();
        steps.Panel("Shop");
        steps.Filter(Diamonds);
        script.Tap("the diamonds row", () => Shop?.GetCategoryView("Wallet").FindEntry(Diamonds)?.SceneObject);
        // An editor without a currency does not count as open, so the amount is not typed before
        // the editor knows which balance it is to change.
        script.Until("the currency editor", () => Editor is { currencyID: not null }, 30);
        script.Step(6);
        script.Tap("the editor's amount field", () => Editor?.inputField?.SceneObject);
        script.Step(4);
        // Typed by hand because steps.Filter would tap the filter field first. The frame is read
        // after the tap and the short pause, so the digits go to the amount field.
        steps.keys.AddRange(KeyScript.Typing(script.frame, "5000"));
        script.Until("the typed amount", () => Editor?.inputFieldValue == 5000, 30);
        script.Step(4);
        script.Tap("the Set button", () => Editor?.SceneObject.FindChild("Operations/Set"));
        // Reads the balance from the game state; the editor's own label is checked separately once
        // a few frames have passed.
        script.Until("5000 diamonds", () => Held(Diamonds) == 5000, 30);
        script.Step(8);
        script.At(() => Assert.Equal("5000", Editor!.currencyValueLabel.text));
        script.Shot("debug-tools-8-currency-editor.png");

        double warps = 0;
        script.At(() => warps = GameState.current.inventory["timewarp_1hr"] + GameState.current.inventory[Warp]);
        // Leaves the editor and empties the filter, so "timewarp" is typed into a field that no
        // longer holds "diamonds".
        steps.Panel("Shop");
        steps.Filter("timewarp");
        script.Tap("the time warp's row", () => Shop?.GetCategoryView(ShopPanel.CATEGORY_PURCHASABLES).FindEntry(Warp)?.SceneObject);
        // Any price above zero ends this wait, and the next check wants something left over. The
        // test therefore holds for any cost strictly between 0 and 5000 and does not need the
        // exact one.
        script.Until("the paid purchase", () => Held(Diamonds) < 5000, 90);
        script.Step(10);
        script.At(() => Assert.True(Held(Diamonds) > 0, "The purchase took every diamond"));
        script.Shot("debug-tools-9-shop-purchase.png");

        steps.Panel("RFM");
        // The label's text may still be null when the panel appears; comparing with true turns
        // that into "not yet".
        script.Until("the spending profile", () => Steps.Menu?.currentPanel is RfmDebugPanel rfm && rfm.MonetaryLabel.text?.StartsWith("Monetary: $", StringComparison.Ordinal) == true, 30);
        script.Step(6);
        script.At(() =>
        {
            var rfm = (RfmDebugPanel)Steps.Menu!.currentPanel!;
            Assert.StartsWith("Recency: ", rfm.RecencyLabel.text, StringComparison.Ordinal);
            // Wants two dollar amounts with exactly two decimals, such as "Monetary: $0.00 -
            // $4.99". A thousands separator, as in "$1,000.00", would not match.
            Assert.Matches(@"^Monetary: \$\d+\.\d\d - \$\d+\.\d\d$", rfm.MonetaryLabel.text);
        });
        script.Shot("debug-tools-10-spending-profile.png");

        script.Capture(window, pointer => new KeyScript(pointer, keyboard!, steps.keys));
    }
}
