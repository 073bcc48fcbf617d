using Engine.Assets;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Builds "screen_map": a vertical scroll view above the bottom bar, in which the screen shows the map
/// object the map loader made for the current airport.
/// </summary>
public static class MapScreenTemplate
{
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
        var root = ScreenLayout.EntityRoot(UIConstants.screen_map, out MapScreen screen);
        screen.backAction = UIEntityView.BackAction.custom;
        // The map itself is the map loader's; the screen shows it in this scroll view while it lives.
        screen.mapContainer = MapPictureTemplate.BuildScroll(ScreenLayout.Stretch("Map Frame", root, bottom: MainScreenTemplate.BottomBarHeight));
        return root;
    }
}
