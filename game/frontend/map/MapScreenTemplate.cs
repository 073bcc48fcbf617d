using Engine.Assets;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Builds "screen_map": the painted airport in a vertical scroll view above the bottom bar, with the
/// terminal map on it and every item of the current airport standing at its position in drawing order,
/// each in the look of its controller's state.
/// </summary>
public static class MapScreenTemplate
{
    public const string PositionsPath = "Bundles/airports/1_regional_map/MapPositions";

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.screen_map), Build);
        MapSlidePopupTemplate.Register(templates);
        MapCosmeticDetailsTemplate.Register(templates);
        MapRequirementsTemplate.Register(templates);
    }

    public static SceneObject Build()
    {
        var root = UIObject.Create(UIConstants.screen_map);
        root.RequireRectTransform().Stretch();
        var screen = root.AddComponent<MapScreen>();
        screen.registerBackAction = true;
        screen.backAction = UIEntityView.BackAction.custom;

        var frame = ScreenLayout.Stretch("Map Frame", root, bottom: MainScreenTemplate.BottomBarHeight);
        var picture = MapPictureTemplate.Build(frame);
        screen.picture = picture;
        var map = picture.Content.SceneObject.AddComponent<TerminalMap>();
        map.FacilitiesLayer = picture.FacilitiesLayer.Transform;
        map.TopLayer = picture.TopLayer.Transform;
        map.IconLayer = picture.IconLayer.Transform;
        map.positions = MapPositionSets.Parse(Resources.LoadText(PositionsPath), PositionsPath);
        screen.terminalMap = map;
        map.airController = GameState.current.currentAirport;
        map.LoadCostmetics();
        map.LoadFacilitiesOnMap();
        return root;
    }
}
