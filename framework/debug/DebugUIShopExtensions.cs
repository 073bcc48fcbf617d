using Engine.Scenes;

namespace Vantor;

/// <summary>Registration of wallets with the developer menu; does nothing without a menu.</summary>
public static class DebugUIShopExtensions
{
    /// <summary>Shows the wallet in the wallet panel of that name, adding the panel when there is none; none without a menu.</summary>
    public static WalletPanel? AddWallet(DebugUI? debugUI, Wallet<HashedString> wallet, string walletName, string panelName)
    {
        if (!EngineObject.IsLive(debugUI)) return null;
        var panel = debugUI.FindPanel<WalletPanel>(panelName) ?? debugUI.AddPanel(debugUI.walletPanelTemplate, panelName);
        panel?.AddWallet(wallet, walletName);
        return panel;
    }
}
