using System.Globalization;
using Engine.Device;
using Engine.UI.Widgets;

namespace Vantor;

/// <summary>
/// The developer menu's editor of one currency: preset and typed amounts added, multiplied, divided or set. With
/// "add to wallet" on, a change goes through the wallet as an ordinary gain or spend; off, the amount is written.
/// </summary>
public class CurrencyModal : DebugPanel
{
    public const string ADD_TO_WALLET_KEY = "DebugUI:CurrencyModal:addToWallet";

    /// <summary>The number styles of a typed amount: spaces, a sign on either side, a decimal point and thousands separators.</summary>
    public const NumberStyles InputStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign
        | NumberStyles.AllowTrailingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowThousands;

    public AnyTextLabel currencyValueLabel = new();
    public Toggle? addToWalletToggle;
    public InputField? inputField;

    [NonSerialized] public Wallet<HashedString>? wallet;
    [NonSerialized] public HashedString? currencyID;

    /// <summary>The last typed amount; 0 for a text that is no number.</summary>
    [NonSerialized] public double inputFieldValue;

    public override string defaultDisplayName => "Currency";

    /// <summary>The remembered mode; on unless switched off.</summary>
    public static bool addToWallet
    {
        get => DeviceSettings.Shared.GetInt(ADD_TO_WALLET_KEY, 1) != 0;
        set
        {
            DeviceSettings.Shared.SetInt(ADD_TO_WALLET_KEY, value ? 1 : 0);
            DeviceSettings.Shared.Save();
        }
    }

    public override void OnFilterChanged(string filter)
    {
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        inputField?.OnValueChanged.AddListener(OnInputValueChanged);
    }

    public void Initialize(Wallet<HashedString> wallet, HashedString currencyID)
    {
        Unsubscribe();
        this.wallet = wallet;
        this.currencyID = currencyID;
        wallet.onCurrencyUpdated += OnCurrencyValueChanged;
        if (addToWalletToggle is not null)
        {
            addToWalletToggle.SetIsOnWithoutNotify(addToWallet);
            addToWalletToggle.OnValueChanged.AddListener(OnAddToWalletToggleChanged);
        }
        ShowValue(wallet[currencyID]);
    }

    public void OnAddToWalletToggleChanged(bool value) => addToWallet = value;

    public void OnCurrencyValueChanged(Wallet<HashedString> changed, HashedString key, double value)
    {
        if (Equals(key, currencyID)) ShowValue(value);
    }

    public void OnInputValueChanged(string text) =>
        inputFieldValue = double.TryParse(text, InputStyle, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private double current => wallet is not null && currencyID is not null ? wallet[currencyID] : 0;

    public void Add(float amount) => SetWalletValue(current + amount);

    public void Multiply(float amount) => SetWalletValue(current * amount);

    public void Add() => SetWalletValue(current + inputFieldValue);

    public void Subtract() => SetWalletValue(current - inputFieldValue);

    public void Multiply() => SetWalletValue(current * inputFieldValue);

    public void Divide() => SetWalletValue(current / inputFieldValue);

    public void Set() => SetWalletValue(inputFieldValue);

    /// <summary>The operation of a button; a preset one uses its own amount, the others the typed one.</summary>
    public void Apply(CurrencyOperation operation, float amount)
    {
        switch (operation)
        {
            case CurrencyOperation.addPreset: Add(amount); break;
            case CurrencyOperation.multiplyPreset: Multiply(amount); break;
            case CurrencyOperation.add: Add(); break;
            case CurrencyOperation.subtract: Subtract(); break;
            case CurrencyOperation.multiply: Multiply(); break;
            case CurrencyOperation.divide: Divide(); break;
            case CurrencyOperation.set: Set(); break;
        }
    }

    /// <summary>The wallet's own rules (a cap on infinity, say) apply to the amount either way.</summary>
    public void SetWalletValue(double newValue)
    {
        if (wallet is null || currencyID is null) return;
        if (addToWallet) wallet.Change(currencyID, newValue - wallet[currencyID]);
        else wallet[currencyID] = newValue;
    }

    private void ShowValue(double value) => currencyValueLabel.SetTextIfNotNull(value.ToString(CultureInfo.InvariantCulture));

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        if (wallet is not null) wallet.onCurrencyUpdated -= OnCurrencyValueChanged;
    }
}
