using Engine.Diagnostics;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Asking support for help: the game is saved first so support sees the latest state, then the
/// help desk's form opens and "playerContactedSupport" is announced. The settings screen's support
/// button does the same once it exists; the login popup and the boot's support button use this.
/// </summary>
public static class ContactSupport
{
    public const string SAVE_REASON = "contactSupport";
    public const string MESSAGE_PLAYER_CONTACTED_SUPPORT = "playerContactedSupport";

    public static void Open()
    {
        if (SaveSystem.exists) SaveSystem.instance!.Save(SAVE_REASON);
        if (ZendeskApi.exists) ZendeskApi.instance!.OpenSupport();
        else Log.Warning("[ContactSupport] No help desk in this build; support cannot be opened");
        Messenger.Dispatch(MESSAGE_PLAYER_CONTACTED_SUPPORT);
    }
}
