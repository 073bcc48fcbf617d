using Engine.UI;

namespace Orvia;

/// <summary>
/// Stands in for the cosmetic map controllers until they land: puts every cosmetic with a position on the
/// map in ascending sort index, showing the art of its owned rank; what is not owned yet pulses as locked.
/// Remove it when the terminal map loads cosmetic controllers.
/// </summary>
public static class CosmeticLooksStandIn
{
    public static void PlaceItems(TerminalMap map)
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
            if (!owned) view.StartPulseFadeAnimation();
        }
    }
}
