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
        (FacilityMapController)EngineObject.FindFirstObjectOfType<MapScreen>()!.terminalMap!.GetFacilityById(id)!;

    /// <summary>The middle of the facility's main image, or of its whole view where it has none.</summary>
    public static Vector2 FacilityCentre(string id) =>
        (Facility(id).view!.GetMainImageRectransform() ?? Facility(id).view!.SceneObject.RequireRectTransform()).WorldRect.Center;

    public static Vector2 BuyButtonCentre() =>
        EngineObject.FindFirstObjectOfType<MapSlidePopup>()!.upgradeUnlockLevelButton!.SceneObject.RequireRectTransform().WorldRect.Center;
}
