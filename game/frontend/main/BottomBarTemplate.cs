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

/// <summary>Builds <c>screen_bottombar</c>: a navy bar along the bottom with the main and map tabs.</summary>
public static class BottomBarTemplate
{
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
        var (mainLit, mainDim) = Tab(bar, "Main Tab", -130f, OwnedFacilityView.Localize("tab/main"), () => Messenger.Dispatch(UINavigator.MESSAGE_MAP_BACK_TO_MAIN));
        var (mapLit, mapDim) = Tab(bar, "Map Tab", 130f, OwnedFacilityView.Localize("tab/map"), () => Messenger.Dispatch(UINavigator.MESSAGE_GO_TO_THE_MAP));
        tabs.mainButtonItems = [mainLit, mapDim];
        tabs.mapButtonItems = [mapLit, mainDim];
        return root;
    }

    private static (SceneObject lit, SceneObject dim) Tab(SceneObject bar, string name, float x, string text, Action onClick)
    {
        var tab = Place(name, bar, x, 12f, 200f, 68f);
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
