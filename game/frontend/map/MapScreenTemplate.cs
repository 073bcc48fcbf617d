using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds "screen_map": inside the safe area, a container above the bottom bar holding the vertical scroll
/// view the map object is shown in (the container is what moves up while a slide popup covers an item),
/// the two markers the move is measured against, the facility/cosmetic filter switch with its first-visit hint, and a clear
/// blocker that takes the taps on the map while a slide popup is open.
/// </summary>
public static class MapScreenTemplate
{
    public const float ToggleSize = 72f;

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.screen_map), Build);
        MapSlidePopupTemplate.Register(templates);
        MapCosmeticDetailsTemplate.Register(templates);
        MapRequirementsTemplate.Register(templates);
        FacilityDetailsPopupTemplate.Register(templates);
    }

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.screen_map, out MapScreen screen);
        root.SetActive(false);
        screen.backAction = UIEntityView.BackAction.custom;
        screen.showFilter = true;
        // The grass shows where the moved map leaves the screen's bottom free.
        Panel(Stretch("Backdrop", root), new Color(0.47f, 0.76f, 0.34f));
        var safe = Stretch("Safe Area", root).With<SafeAreaRect>();

        var container = Stretch("Map Frame", safe, bottom: MainScreenTemplate.BottomBarHeight);
        screen.container = container.RequireRectTransform();
        screen.scrollRect = MapPictureTemplate.BuildScroll(container);
        var content = UIObject.Create("Map Content", screen.scrollRect.SceneObject).RequireRectTransform();
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        screen.mapContainer = content;

        screen.scrollObjectBoundary = Marker("Slide Boundary", safe);
        screen.maxPopupSlideHight = Marker("Popup Top", safe);
        screen.mapFilterToggle = FilterToggle(safe, out var hint);
        screen.ToggleUpgradesButton = hint;

        screen.ContentBlocker = Stretch("Content Blocker", root);
        screen.ContentBlocker.AddComponent<Image>().Color = Color.Clear;
        screen.ContentBlocker.SetActive(false);
        screen.moveAnimation = root.AddComponent<SimpleMoveAnimation>();
        root.SetActive(true);
        return root;
    }

    /// <summary>An empty point at the safe area's bottom centre; the screen sets its height above the bottom.</summary>
    private static RectTransform Marker(string name, SceneObject parent)
    {
        var marker = UIObject.Create(name, parent).RequireRectTransform();
        marker.AnchorMin = marker.AnchorMax = new Vector2(0.5f, 0f);
        marker.Pivot = new Vector2(0.5f, 0.5f);
        marker.SizeDelta = Vector2.Zero;
        return marker;
    }

    /// <summary>
    /// The filter switch above the bar's right corner: an up arrow in facility mode, a wrench in cosmetic mode;
    /// <paramref name="hint"/> is the yellow dot at its corner that points the switch out on a first visit.
    /// </summary>
    private static SceneObject FilterToggle(SceneObject parent, out SceneObject hint)
    {
        var toggle = PlaceFromBottom("Filter Toggle", parent, 270f - 20f - (ToggleSize / 2f), MainScreenTemplate.BottomBarHeight + 18f, ToggleSize, ToggleSize);
        toggle.SetActive(false);
        var button = RaisedButton(toggle, P.Header, Color.FromBytes(90, 130, 200), ToggleSize / 2f);

        // Each mode's icon sits centred in the face above a ribbon that names the markers shown.
        var arrow = Stretch("Arrow", toggle);
        Panel(Place("Stem", arrow, 0f, 30f, 12f, 20f), Color.White, 3f);
        for (var i = 0; i < 4; i++) Panel(Place($"Head {i + 1}", arrow, 0f, 12f + (i * 5f), 8f + (i * 8f), 6f), Color.White, 2f);
        ModeLabel(arrow, "map_filter_facilities");

        // An upright wrench: a round head with its jaw open at the top, on a handle with a rounded end.
        var wrench = Stretch("Wrench", toggle);
        Panel(Place("Handle", wrench, 0f, 26f, 10f, 24f), Color.White, 5f);
        var head = Circle(wrench, "Head", 0f, 8f, 24f, Color.White);
        Panel(Place("Jaw", head.SceneObject, 0f, 0f, 10f, 11f), P.Header, 2f);
        ModeLabel(wrench, "map_filter_cosmetics");

        hint = Circle(toggle, "Hint", 26f, -6f, 24f, Color.White).SceneObject;
        Circle(hint, "Dot", 0f, 3f, 18f, P.PipOn);
        hint.SetActive(false);

        var filter = toggle.AddComponent<MapScreenToggleButton>();
        filter.ArrowItem = arrow;
        filter.WrenchItem = wrench;
        button.OnClick.AddListener(filter.OnPressActionButton);
        // Left inactive: the screen first shows it once the map's items are there, so its first word reaches them.
        return toggle;
    }

    /// <summary>The ribbon across the switch's foot that names the mode: white with navy text, over the face's rim.</summary>
    private static void ModeLabel(SceneObject item, string key)
    {
        var ribbon = Place("Mode Ribbon", item, 0f, ToggleSize - 14f, ToggleSize + 16f, 22f);
        Panel(ribbon, Color.White, 11f);
        var label = Text(Stretch("Mode Label", ribbon, 4f, 2f, 4f, 2f), OwnedFacilityView.Localize(key), GameFonts.Title, 13f, P.Header);
        label.WordWrap = false;
        label.AutoSize = true;
        label.MaxFontSize = 13f;
        label.MinFontSize = 9f;
    }
}
