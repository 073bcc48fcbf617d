using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>
/// The game's messages that remote sources (engagements, image-message buttons, the support profile) may send:
/// opening a screen is harmless wherever it comes from. Everything else from outside is dropped.
/// </summary>
public static class OrviaRemoteMessages
{
    public static readonly IReadOnlyList<string> Names = [UINavigator.MESSAGE_OPEN_SHOP_SCREEN, UINavigator.MESSAGE_OPEN_STAFF_SCREEN];

    public static void AllowAll()
    {
        foreach (var name in Names) RemoteMessages.Allow(name);
    }
}
