namespace Orvia;

/// <summary>The static data of one aircraft.</summary>
public class AircraftModel : GeneratorModel<AircraftRankModel>
{
    public bool isLinear = true;
    public Visibility visibility;

    [Newtonsoft.Json.JsonIgnore]
    public string routeNameLocalizationKey => "route/" + id;
}
