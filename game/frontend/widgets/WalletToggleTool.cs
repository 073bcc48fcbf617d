/*
 * Keeps two lists of objects in opposite states, with showDiamond telling which list is visible.
 * Toggle flips the flag, applies it to both lists and plays the matching sound; the message
 * handler goes through Toggle too, but only when the requested currency is hidden.
 */
using Engine.Scenes;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// Flips one wallet slot of the top bar between diamonds and upgrade currency, on its button and when
/// a reward flight heads for the currency that is hidden ("ToggleWalletCurrency").
/// </summary>
public class WalletToggleTool : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_TOGGLE_WALLET_CURRENCY = "ToggleWalletCurrency";
    public const string PARAM_CURRENCY = "currency";
    public const string CURRENCY_DIAMONDS = "diamonds";
    public const string CURRENCY_UPGRADE = "upgrade";
    public const string SOUND_SHOW_DIAMONDS = "{9231a9f2-8fe1-4624-831e-f07808b77230}";
    public const string SOUND_SHOW_UPGRADE = "{8e4ed3d5-8bad-48f6-9805-ce61065fc026}";

    public List<SceneObject> toggleDiamondObj = [];
    public List<SceneObject> toggleUpgradeObj = [];
    /// <summary>
    /// Only Toggle applies this to the lists, so its starting value must agree with the objects
    /// that start active.
    /// </summary>
    public bool showDiamond;

    protected override void OnCreate() => Messenger.RegisterObserver(MESSAGE_TOGGLE_WALLET_CURRENCY, this, OnToggleWalletCurrency);

    public void Toggle()
    {
        showDiamond = !showDiamond;
        foreach (var obj in toggleDiamondObj) obj?.SetActive(showDiamond);
        foreach (var obj in toggleUpgradeObj) obj?.SetActive(!showDiamond);
        if (ServiceProvider.DefaultProvider.TryGetService<IUISoundPlayer>(out var sounds))
            sounds!.PlaySound(showDiamond ? SOUND_SHOW_DIAMONDS : SOUND_SHOW_UPGRADE);
    }

    private void OnToggleWalletCurrency(SmartDictionary parameters)
    {
        var currency = parameters.GetValue<string?>(PARAM_CURRENCY, null);
        // While diamonds show, a request for "diamonds" changes nothing and one for "upgrade"
        // flips the slot. A missing or other currency matches neither case.
        if ((currency == CURRENCY_DIAMONDS && !showDiamond) || (currency == CURRENCY_UPGRADE && showDiamond)) Toggle();
    }
}
