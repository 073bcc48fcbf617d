using Engine.Scenes;
using Vantor;
using Vantor.Cloud;
using static Orvia.Frontend.PopupCardLayout;
using static Orvia.Frontend.SettingsRows;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>
/// One settings row per platform account the player can link (every authentication group but the last,
/// which is the device's own identity). A row hides on a device that does not support its platform.
/// </summary>
public static class AccountRows
{
    public static void Build(SceneObject section)
    {
        if (!CloudAuthenticationSystem.exists) return;
        var groups = CloudAuthenticationSystem.instance!.authenticationGroups;
        for (var g = 0; g < groups.Count - 1; g++)
            foreach (var authenticator in groups[g].authenticators)
                Row(section, authenticator);
    }

    private static void Row(SceneObject section, PlayFabAuthenticator authenticator)
    {
        var name = authenticator.name;
        Row<SettingsEntry>(section, "Account " + name, "settings_section/account/" + name, Accent, name.Length > 0 ? name[..1] : "?", out var row);
        var account = row.AddComponent<SettingsCloudAuthenticator>();
        account.authenticator = authenticator;
        var linked = PillButton("Linked", row, ListWidth - 138, (RowHeight - 44) / 2, 120, 44, Fill, Loc("settings_section/account/unlink"), 18, out _);
        var notLinked = PillButton("Link", row, ListWidth - 138, (RowHeight - 44) / 2, 120, 44, Accent, Loc("settings_section/account/link"), 18, out _);
        linked.OnClick.AddListener(account.Toggle);
        notLinked.OnClick.AddListener(account.Toggle);
        account.onRoot = linked.SceneObject;
        account.offRoot = notLinked.SceneObject;
        account.Refresh();
        // Shown only once it knows its platform is supported.
        row.SetActive(authenticator.isPlatformSupported);
    }
}
