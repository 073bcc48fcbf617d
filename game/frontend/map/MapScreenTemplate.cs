using Engine.Assets;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Builds "screen_map": the painted airport in a vertical scroll view above the bottom bar, with the
/// terminal map on it and every item of the current airport standing at its position in drawing order,
/// showing the art of the rank it owns; what is not owned yet pulses as locked.
/// </summary>
public static class MapScreenTemplate
{
    public const string PositionsPath = "Bundles/airports/1_regional_map/MapPositions";

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.screen_map), Build);
        MapSlidePopupTemplate.Register(templates);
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
        map.LoadFacilitiesOnMap();
        PlaceItems(map);
        return root;
    }

    /// <summary>Every cosmetic with a position, in ascending sort index, showing the art of its owned rank.</summary>
    private static void PlaceItems(TerminalMap map)
    {
        var airport = map.airController ?? GameState.current.currentAirport;
        if (airport?.model is not { } model || map.FacilitiesLayer is null) return;
        var items = new List<(string id, string? art, bool owned)>();
        foreach (var cosmetic in model.cosmetics ?? [])
        {
            var level = airport.cosmeticRank.TryGetValue(cosmetic.id!, out var saved) ? saved : cosmetic.initialLevel;
            items.Add((cosmetic.id!.originalString, cosmetic.GetPrefabId(Math.Max(level - 1, 0)), level > cosmetic.initialLevel || !cosmetic.ranks.FirstOrDefault()?.IsUnlockeable == true));
        }

        var placed = items
            .Select(item => (item.id, item.art, item.owned, position: map.GetPositionForItem(item.id, null)))
            .Where(item => item.position is not null && !string.IsNullOrEmpty(item.art))
            .OrderBy(item => item.position!.SortIndex);
        foreach (var (id, art, owned, position) in placed)
        {
            var viewObject = UIObject.Create("MapCosmetic - " + id, map.FacilitiesLayer.SceneObject);
            var rect = viewObject.RequireRectTransform();
            MapPicture.Place(rect, position!);
            var view = viewObject.AddComponent<CosmeticMapView>();
            view.ParentView = viewObject;
            view.Initialize(id, model.cosmetics?.FirstOrDefault(c => c.id == id)?.assetBundleId?.originalString ?? "airports/1_regional_map");
            view.SortingIndex = position!.SortIndex;
            view.UpdateCosmeticView(art!);
            view.SetCurrentViewActive(true);
            // Until the item controllers drive the looks, what the player does not own yet pulses as locked.
            if (!owned) view.StartPulseFadeAnimation();
        }
    }
}
