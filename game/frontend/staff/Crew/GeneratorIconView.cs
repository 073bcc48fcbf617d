using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A small icon and name of what a staff member works for: an aircraft, a facility, or the whole airport.
/// The icons are drawn in code; the bundle and sprite the view asked for are kept for whoever reads them.
/// </summary>
public class GeneratorIconView : BaseBehaviour
{
    public const string GLOBAL_ICON = "event_icon";
    public const string GLOBAL_ICON_BUNDLE_FORMAT = "airports/{0}_preview";
    public const string ICON_BUNDLE_FORMAT = "airports/{0}";
    public const string FACILITY_GENERATOR = "facility";

    public SceneObject? iconImage;
    public Label? nameLabel;

    /// <summary>The bundle and sprite of the icon last shown.</summary>
    public (string bundle, string sprite)? shownIcon { get; private set; }

    private static HashedString? CurrentAirportID => GameState.current.currentAirportID ?? GameState.DefaultAirportID;

    public void InitializeForWorkersGenerator(WorkerModel worker, AirportController? airport)
    {
        airport ??= GameState.current.currentAirport;
        if (worker.usableGenerators.Contains(FACILITY_GENERATOR))
        {
            InitializeAsGlobal();
            return;
        }
        // Crew name aircraft tags ("propeller") as generators; their crew-unlock row names the aircraft itself.
        var aircraft = GetAircraftCrewBelongsTo(worker, airport?.model) ?? (worker.staffType == StaffType.crew ? worker.GetAircraftForCrew() : null);
        if (aircraft is { ranks.Count: > 0 })
        {
            Initialize(aircraft.ranks[0].normalVariant);
            return;
        }
        if (airport is not null && GetFacilityCrewBelongsTo(worker, airport) is { } facility && GetOwnedFacilityRankOrDefault(facility) is { } row)
            Initialize(row);
    }

    public void InitializeAsGlobal()
    {
        var id = CurrentAirportID;
        shownIcon = (string.Format(System.Globalization.CultureInfo.InvariantCulture, GLOBAL_ICON_BUNDLE_FORMAT, id), GLOBAL_ICON);
        if (iconImage is not null) FacilityIconArt.Draw(iconImage, FacilityIconArt.AirportWideIcon);
        StaffView.SetText(nameLabel, StaffView.Localize("airport_name/" + id));
    }

    public void Initialize(AircraftVariantModel variant)
    {
        if (iconImage is not null)
        {
            shownIcon = (string.Format(System.Globalization.CultureInfo.InvariantCulture, ICON_BUNDLE_FORMAT, CurrentAirportID), variant.iconID);
            var model = GameState.current.currentAirport?.model?.aircraftModels?.FirstOrDefault(a => a.ranks.Any(r => r.normalVariant.Equals(variant) || r.premiumVariant.Equals(variant)));
            AircraftIconArt.Draw(iconImage, model, variant);
        }
        StaffView.SetText(nameLabel, StaffView.Localize(variant.nameLocalizationKey));
    }

    public void Initialize(FacilityRankModel row)
    {
        if (iconImage is not null)
        {
            var icon = MapVariantIDs.Choose(row.facilityIcon);
            shownIcon = ("", icon ?? "");
            FacilityIconArt.Draw(iconImage, icon);
        }
        StaffView.SetText(nameLabel, StaffView.Localize(row.nameLocalizationKey));
    }

    /// <summary>The first aircraft of the airport's data, in order, that the worker may crew.</summary>
    public static AircraftModel? GetAircraftCrewBelongsTo(WorkerModel worker, AirportModel? airport)
    {
        if (airport?.aircraftModels is not { } models) return null;
        foreach (var model in models)
        {
            if (model.id is not null && worker.usableGenerators.Contains(model.id)) return model;
        }
        return null;
    }

    /// <summary>The first opened facility the worker may serve; else the facility whose id stands earliest in the worker's list.</summary>
    public static FacilityModel? GetFacilityCrewBelongsTo(WorkerModel worker, AirportController airport)
    {
        foreach (var facility in airport.facilities)
        {
            if (facility.model is { id: { } id } model && worker.usableGenerators.Contains(id)) return model;
        }
        FacilityModel? best = null;
        var bestIndex = int.MaxValue;
        foreach (var model in airport.model?.facilities ?? [])
        {
            if (model.id is null) continue;
            var index = worker.usableGenerators.IndexOf(model.id);
            if (index < 0 || index >= bestIndex) continue;
            best = model;
            bestIndex = index;
        }
        return best;
    }

    /// <summary>The opened facility's current rank row, else the facility's first.</summary>
    public static FacilityRankModel? GetOwnedFacilityRankOrDefault(FacilityModel facility)
    {
        var owned = GameState.current.currentAirport?.facilities.FirstOrDefault(f => f.id == facility.id);
        return owned?.rankModel ?? (facility.ranks.Count > 0 ? facility.ranks[0] : null);
    }
}
