/*
 * Polls the current game state's wallet each update and rewrites the label through the localizer,
 * doing nothing until both label and currency are set.
 */
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>A wallet amount on a label, shortened ("12.5K"), redrawn only when the balance changes.</summary>
public class ShopWalletAmount : BaseBehaviour
{
    public Label? label;
    public string currency = string.Empty;

    private readonly ShortNumberReplacer number = new();
    /// <summary>
    /// NaN equals nothing, so the first balance is drawn even when it is zero.
    /// </summary>
    private double shown = double.NaN;

    protected override void OnUpdate()
    {
        if (label is null || string.IsNullOrEmpty(currency)) return;
        var amount = GameState.current.wallet[currency];
        if (amount == shown) return;
        shown = amount;
        number[OrviaCostUIView.ShortNumberAmountKey] = amount;
        label.Text = LocalizationSystem.localizer.Localize(OrviaCostUIView.ShortenNumberKey, number);
    }
}
