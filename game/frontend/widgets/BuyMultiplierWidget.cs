using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The toggle that cycles how many levels one buy tap buys (1, 10, max, to the next milestone, …),
/// told to the facility cards by "buyMultiplierChanged". The choice is not saved.
/// </summary>
public class BuyMultiplierWidget : BehaviourSingleton<BuyMultiplierWidget>
{
    public const string MESSAGE_BUY_MULTIPLIER_CHANGED = "buyMultiplierChanged";
    public const string PARAM_BUY_MULTIPLIER = "buyMultiplier";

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

    protected override void OnStart() => RefreshLabel();

    public void AdvanceMultiplier()
    {
        if (entries.Count == 0) return;
        selectedIndex = (selectedIndex + 1) % entries.Count;
        RefreshLabel();
        Messenger.Dispatch(MESSAGE_BUY_MULTIPLIER_CHANGED, new SmartDictionary { [PARAM_BUY_MULTIPLIER] = entries[selectedIndex].multiplier });
    }

    private void RefreshLabel()
    {
        if (entries.Count == 0) return;
        label?.LocalizeIfNotNull(entries[selectedIndex].localizationKey);
    }
}
