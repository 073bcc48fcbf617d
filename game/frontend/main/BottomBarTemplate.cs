using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>Builds <c>screen_bottombar</c>: a navy bar along the bottom with the main, aircraft and map tabs.</summary>
public static class BottomBarTemplate
{
    private const float TabWidth = 164f;

    public static SceneObject Build()
    {
        var root = UIObject.Create(UIConstants.screen_bottombar);
        root.RequireRectTransform().Stretch();
        root.AddComponent<UIEntityView>();
        var bar = BottomStrip("Bar", Stretch("Safe Area", root).With<SafeAreaRect>(), 0f, MainScreenTemplate.BottomBarHeight);
        VerticalGradient(bar, P.HeaderEdge, P.Header);
        Panel(Place("Edge", bar, 0f, 0f, 540f, 4f), Color.FromBytes(90, 130, 200), 0f);
        // The tab switch lives on the bar, which stays up on both screens; each tab has a lit and a dim face that it swaps.
        var tabs = root.AddComponent<MainScreenTabActiveController>();
        var (mainLit, mainDim) = Tab(bar, "Main Tab", -180f, OwnedFacilityView.Localize("tab/main"), () => Messenger.Dispatch(UINavigator.MESSAGE_MAP_BACK_TO_MAIN));
        var (mapLit, mapDim) = Tab(bar, "Map Tab", 180f, OwnedFacilityView.Localize("tab/map"), () => Messenger.Dispatch(UINavigator.MESSAGE_GO_TO_THE_MAP));
        // The routes open over either screen and close again on the other two tabs.
        Face(Place("Aircraft Tab", bar, 0f, 12f, TabWidth, 68f), "Face", OwnedFacilityView.Localize("tab/aircraft"), P.Run, P.RunShine,
            () => UINavigator.OpenScreen(UIConstants.screen_aircraft, "aircraft", null, null));
        tabs.mainButtonItems = [mainLit, mapDim];
        tabs.mapButtonItems = [mapLit, mainDim];
        // The lit tab carries the badge of the screen shown; only one of the two faces is up at a time.
        TabBadge(mainLit);
        TabBadge(mapLit);
        ActionableMapIndicatorTemplate.Attach(mapLit.Parent!, TabWidth);
        return root;
    }

    /// <summary>A red count at the face's top-right corner, and a yellow pip there when only the other screen has something to do.</summary>
    private static void TabBadge(SceneObject face)
    {
        var holder = Place("Tab Badge", face, (TabWidth / 2f) - 6f, -14f, 40f, 40f);
        var pip = Circle(holder, "Pip", 6f, 4f, 22f, Color.White).SceneObject;
        Circle(pip, "Dot", 0f, 3f, 16f, P.PipOn);
        var count = Circle(holder, "Count", 0f, 0f, 40f, Color.White).SceneObject;
        Circle(count, "Dot", 0f, 3f, 34f, P.CantAfford);
        var label = Text(Stretch("Number", count, 2f, 2f, 2f, 4f), "", GameFonts.Title, 20f, Color.White);
        var badge = holder.AddComponent<MainTabIndicator>();
        badge.indicatorRoot = count;
        badge.pipIndicator = pip;
        badge.countText = new AnyTextLabel(label);
        count.SetActive(false);
        pip.SetActive(false);
    }

    private static (SceneObject lit, SceneObject dim) Tab(SceneObject bar, string name, float x, string text, Action onClick)
    {
        var tab = Place(name, bar, x, 12f, TabWidth, 68f);
        return (Face(tab, "Lit", text, P.Buy, P.BuyShine, onClick), Face(tab, "Dim", text, Color.FromBytes(50, 80, 140), Color.FromBytes(100, 140, 210), onClick));
    }

    private static SceneObject Face(SceneObject tab, string name, string text, Color fill, Color shine, Action onClick)
    {
        var face = Stretch(name, tab);
        var button = RaisedButton(face, fill, shine, 22f);
        button.OnClick.AddListener(onClick);
        Text(Stretch("Label", face), text, GameFonts.Title, 24f, Color.White);
        return face;
    }
}
