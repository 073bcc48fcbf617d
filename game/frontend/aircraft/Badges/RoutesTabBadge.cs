using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;
using Color = Engine.Mathematics.Color;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// The routes tab's badge on the aircraft screen: a green pill on its right corner with an up arrow and the
/// number of aircraft whose next rank the player can pay for now.
/// </summary>
public static class RoutesTabBadge
{
    public const float Width = 56f, Height = 28f;

    public static UpgradeAircraftIndicator Attach(SceneObject tab, float tabWidth)
    {
        // The hierarchy polls the badge every frame, so the count follows the wallet as the airport earns.
        var holder = Place("Upgradable Aircraft", tab, (tabWidth / 2f) - (Width / 2f) + 6f, -10f, Width, Height);
        var hierarchy = holder.AddComponent<IndicatorHierarchy>();
        // The badge lives on a wrapper the hierarchy shows or hides; the badge shows and hides the pill inside.
        var wrapper = Stretch("Badge", holder);
        var pill = Stretch("Pill", wrapper);
        Panel(Stretch("Rim", pill), Color.White, Height / 2f);
        Panel(Stretch("Fill", pill, 2f, 2f, 2f, 2f), P.Claim, (Height / 2f) - 2f);
        StaffDetailsTemplate.Sprite(Place("Arrow", pill, -(Width / 2f) + 14f, 5f, 18f, 18f), StaffDetailsTemplate.ArrowSprite(up: true));
        var label = Text(Stretch("Count", pill, 22f, 4f, 1f, 3f), "", GameFonts.Title, 15f, Color.White);
        label.WordWrap = false;
        label.AutoSize = true;
        label.MaxFontSize = 15f;
        label.MinFontSize = 9f;
        pill.SetActive(false);
        var badge = wrapper.AddComponent<UpgradeAircraftIndicator>();
        badge.indicatorRoot = pill;
        badge.countText = new AnyTextLabel(label);
        hierarchy.indicators = [badge];
        return badge;
    }
}
