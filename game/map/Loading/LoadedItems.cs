namespace Orvia;

/// <summary>The parts of the airport map the map loader has loaded so far.</summary>
[Flags]
public enum LoadedItems : byte
{
    None = 0,
    Icons = 1,
    Map = 2,
    Cosmetics = 4,
    Facilities = 8,
    LoadedCosmeticsAndFacilities = Cosmetics | Facilities,
    AllLoad = Icons | Map | Cosmetics | Facilities,
}
