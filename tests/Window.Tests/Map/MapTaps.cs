using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;

namespace Window.Tests.Map;

/// <summary>Where the map's window tests tap: a facility's art on the map and the slide popup's buy button.</summary>
internal static class MapTaps
{
    public static FacilityMapController Facility(string id) =>
        (FacilityMapController)SceneQuery.Find<MapScreen>()!.terminalMap!.GetFacilityById(id)!;

    /// <summary>The facility's main image on the map, or its whole view where it has none; none while the map does not show it.</summary>
    public static SceneObject? FacilityArt(string id) =>
        SceneQuery.Find<MapScreen>()?.terminalMap?.GetFacilityById(id) is FacilityMapController { view: { } view }
            ? view.GetMainImageRectransform()?.SceneObject ?? view.SceneObject
            : null;

    /// <summary>The middle of the facility's main image, or of its whole view where it has none.</summary>
    public static Vector2 FacilityCentre(string id) => FacilityArt(id)!.RequireRectTransform().WorldRect.Center;

    /// <summary>The open slide popup's buy (or rank-up) button; none while no slide popup is open.</summary>
    public static SceneObject? BuyButton() => SceneQuery.Find<MapSlidePopup>()?.upgradeUnlockLevelButton?.SceneObject;

    public static Vector2 BuyButtonCentre() => BuyButton()!.RequireRectTransform().WorldRect.Center;
}
