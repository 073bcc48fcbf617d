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
        Tab(bar, "Main Tab", -130f, OwnedFacilityView.Localize("tab/main"), true, () => Messenger.Dispatch("map_back_to_main"));
        Tab(bar, "Map Tab", 130f, OwnedFacilityView.Localize("tab/map"), false, () => Messenger.Dispatch(OwnedFacilityView.MESSAGE_GO_TO_THE_MAP));
        return root;
    }

    private static void Tab(SceneObject bar, string name, float x, string text, bool selected, Action onClick)
    {
        var tab = Place(name, bar, x, 12f, 200f, 68f);
        var button = RaisedButton(tab, selected ? P.Buy : Color.FromBytes(50, 80, 140), selected ? P.BuyShine : Color.FromBytes(100, 140, 210), 22f);
        button.OnClick.AddListener(onClick);
        Text(Stretch("Label", tab), text, GameFonts.Title, 24f, Color.White);
    }
}
