using Engine.Mathematics;
using Engine.Scenes;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>The Shop tab's red count of what can be taken for free or for a video, at the tab's top-right corner.</summary>
public static class FreeGachaponTabBadge
{
    public static FreeGachaponIndicator Attach(SceneObject tab, float tabWidth)
    {
        var holder = Place("Free Badge", tab, (tabWidth / 2f) - 22f, -10f, 36f, 36f);
        var count = Circle(holder, "Count", 0f, 0f, 36f, Color.White).SceneObject;
        Circle(count, "Dot", 0f, 3f, 30f, P.CantAfford);
        var label = Text(Stretch("Number", count, 2f, 2f, 2f, 4f), "", GameFonts.Title, 18f, Color.White);
        count.SetActive(false);
        var badge = holder.AddComponent<FreeGachaponIndicator>();
        badge.indicatorRoot = count;
        badge.label = label;
        return badge;
    }
}
