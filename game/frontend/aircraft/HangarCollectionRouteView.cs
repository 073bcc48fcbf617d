using Engine.UI;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>One pooled route header of the hangar sorted by route: the route's name over a grid of its cards.</summary>
public class HangarCollectionRouteView : PoolableObject
{
    public Label? routeLabel;
    public RectTransform? aircraftContainer;

    public AircraftModel? aircraftModel { get; private set; }

    public void Initialize(AircraftModel model)
    {
        aircraftModel = model;
        OwnedFacilityView.SetText(routeLabel, OwnedFacilityView.Localize(model.routeNameLocalizationKey));
    }

    public override void OnEnterPool()
    {
        base.OnEnterPool();
        aircraftModel = null;
    }
}
