using Engine.Device;
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The toggle that cycles how many levels one buy tap buys (1, 10, max, to the next milestone, …),
/// told to the facility cards by "buyMultiplierChanged". The choice is a preference of this device and
/// outlives a restart: it is kept in the device settings by its multiplier, so a reordered list still finds it.
/// </summary>
public class BuyMultiplierWidget : BehaviourSingleton<BuyMultiplierWidget>
{
    public const string MESSAGE_BUY_MULTIPLIER_CHANGED = "buyMultiplierChanged";
    public const string PARAM_BUY_MULTIPLIER = "buyMultiplier";
    public const string SETTING_BUY_MULTIPLIER = "buy_multiplier";

    [Serializable]
    public sealed class Entry
    {
        public string localizationKey = string.Empty;

        /// <summary>N levels; −1 the most affordable, −2 up to the next milestone.</summary>
        public int multiplier;
    }

    public AnyTextLabel? label;
    public List<Entry> entries = [];
    public int selectedIndex;

    public int buyMultiplier => entries.Count == 0 ? 1 : entries[selectedIndex].multiplier;

    protected override void OnStart()
    {
        RestoreChoice();
        RefreshLabel();
        if (selectedIndex != 0) Messenger.Dispatch(MESSAGE_BUY_MULTIPLIER_CHANGED, new SmartDictionary { [PARAM_BUY_MULTIPLIER] = buyMultiplier });
    }

    public void AdvanceMultiplier()
    {
        if (entries.Count == 0) return;
        selectedIndex = (selectedIndex + 1) % entries.Count;
        RefreshLabel();
        DeviceSettings.Shared.SetInt(SETTING_BUY_MULTIPLIER, entries[selectedIndex].multiplier);
        DeviceSettings.Shared.Save();
        Messenger.Dispatch(MESSAGE_BUY_MULTIPLIER_CHANGED, new SmartDictionary { [PARAM_BUY_MULTIPLIER] = entries[selectedIndex].multiplier });
    }

    /// <summary>The saved choice, when this list still offers it; the first entry otherwise.</summary>
    private void RestoreChoice()
    {
        if (entries.Count == 0 || !DeviceSettings.Shared.HasKey(SETTING_BUY_MULTIPLIER)) return;
        var saved = DeviceSettings.Shared.GetInt(SETTING_BUY_MULTIPLIER);
        var index = entries.FindIndex(e => e.multiplier == saved);
        if (index < 0) Log.Warning($"[BuyMultiplierWidget] The saved buy multiplier {saved} is not offered; buying ×{entries[0].multiplier}.");
        selectedIndex = Math.Max(0, index);
    }

    private void RefreshLabel()
    {
        if (entries.Count == 0) return;
        label?.LocalizeIfNotNull(entries[selectedIndex].localizationKey);
    }
}
