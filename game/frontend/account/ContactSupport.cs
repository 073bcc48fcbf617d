using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Asking support for help: the game is saved first so support sees the latest state, then the
/// help desk's form opens and "playerContactedSupport" is announced. The settings screen's support
/// button does the same once it exists; until then the login popup uses this.
/// </summary>
public static class ContactSupport
{
    public const string SAVE_REASON = "contactSupport";
    public const string MESSAGE_PLAYER_CONTACTED_SUPPORT = "playerContactedSupport";

    public static void Open()
    {
        if (SaveSystem.exists) SaveSystem.instance!.Save(SAVE_REASON);
        if (ZendeskApi.exists) ZendeskApi.instance!.OpenSupport();
        Messenger.Dispatch(MESSAGE_PLAYER_CONTACTED_SUPPORT);
    }
}
