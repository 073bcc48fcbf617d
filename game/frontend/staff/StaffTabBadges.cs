using Engine.Scenes;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;
using Color = Engine.Mathematics.Color;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// The staff tab's badges: a green count of the staff ready to upgrade on its right corner and a red count
/// of the new staff not looked at yet on its left.
/// </summary>
public static class StaffTabBadges
{
    public static void Attach(SceneObject face, float tabWidth)
    {
        // Both pills keep within the tab's width, clear of each other and of the neighbouring tabs' badges.
        var upgrade = Pill<StaffUpgradeIndicator>(face, "Upgradable Staff", (tabWidth / 2f) - 18f, 36f, P.Claim);
        upgrade.badge.countOption = CountOption.both;
        upgrade.badge.countText = upgrade.label;
        var fresh = Pill<NewStaffIndicator>(face, "New Staff", -(tabWidth / 2f) + 23f, 46f, P.CantAfford);
        fresh.badge.countText = fresh.label;
    }

    private static (T badge, AnyTextLabel label) Pill<T>(SceneObject face, string name, float x, float width, Color fill) where T : UIIndicator
    {
        // The badge lives on a holder that stays active; it shows and hides the pill inside.
        var holder = Place(name, face, x, -12f, width, 28f);
        var pill = Stretch("Pill", holder);
        Panel(Stretch("Rim", pill), Color.White, 14f);
        Panel(Stretch("Fill", pill, 2f, 2f, 2f, 2f), fill, 12f);
        var label = Text(Stretch("Count", pill, 3f, 3f, 1f, 3f), "", GameFonts.Title, 15f, Color.White);
        // A long count shrinks inside its pill instead of running over the neighbouring one.
        label.WordWrap = false;
        label.AutoSize = true;
        label.MaxFontSize = 15f;
        label.MinFontSize = 9f;
        pill.SetActive(false);
        var badge = holder.AddComponent<T>();
        badge.indicatorRoot = pill;
        return (badge, new AnyTextLabel(label));
    }
}
