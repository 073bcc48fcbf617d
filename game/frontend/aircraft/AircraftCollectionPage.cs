using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// One page of the aircraft collection: a fixed set of slots filled from the first on, a title, and the
/// output per hour of the aircraft whose variants it holds (its header list).
/// </summary>
public class AircraftCollectionPage : BaseBehaviour
{
    public enum Kind
    {
        @event = 0,
        unique = 1,
        regular = 2,
        unownedPurchasables = 3,
    }

    /// <summary>Seconds a page move takes.</summary>
    public float lerpDuration = 1f;
    /// <summary>Gap between neighbouring pages, in layout pixels.</summary>
    public float buffer;
    public List<AircraftCollectionEntry> entries = [];
    public double primaryOutputPerHour;
    public double secondaryOutputPerHour;
    public HashedString? kind;
    public HashedString? localizationKey;
    public int aircraftCount;
    public List<AircraftController>? aircraftForHeader;
    public bool isActivePage;

    private Routine? lerp;

    public void Initialize(HashedString? pageKind, HashedString? key, List<AircraftController>? controllers)
    {
        kind = pageKind;
        localizationKey = HashedString.IsNullOrEmpty(key)
            ? string.Format(CultureInfo.InvariantCulture, "aircraft_collection/title/{0}", pageKind?.originalString)
            : key;
        aircraftForHeader = controllers;
        RefreshOutput();
    }

    /// <summary>Both outputs per hour, summed over the header list (an aircraft listed twice counts twice).</summary>
    public void RefreshOutput()
    {
        primaryOutputPerHour = 0;
        secondaryOutputPerHour = 0;
        if (aircraftForHeader is null) return;
        foreach (var aircraft in aircraftForHeader)
        {
            if (aircraft is null || aircraft.cycleDuration <= 0) continue;
            primaryOutputPerHour += aircraft.outputPerCycle * 3600 / aircraft.cycleDuration;
            secondaryOutputPerHour += aircraft.starsPerCycle * 3600 / aircraft.cycleDuration;
        }
    }

    /// <summary>Fills the next free slot; (false, none) once every slot is taken.</summary>
    public (bool added, AircraftCollectionEntry? entry) AddAircraft(AircraftController? controller, AircraftModel model, AircraftVariantModel variant, bool showAnim, Action? callback)
    {
        if (aircraftCount >= entries.Count) return (false, null);
        var entry = entries[aircraftCount];
        aircraftCount++;
        entry.SceneObject.SetActive(true);
        if (controller is not null) entry.Initialize(this, controller, variant, showAnim, callback);
        else entry.Initialize(this, model, variant, showAnim, callback);
        return (true, entry);
    }

    public int CountOwnedAircraft() => entries.Count(e => e is not null && e.IsOwnedOrPreviouslyOwned());

    public Vector2 CalculateDestination(int distanceFromActive) =>
        new((SceneObject.RequireRectTransform().Rect.Width + buffer) * distanceFromActive, 0f);

    public void Lerp(int distanceFromActive)
    {
        StopRoutineInSlot(ref lerp);
        lerp = StartRoutine(LerpPosition(CalculateDestination(distanceFromActive)));
    }

    public IEnumerator LerpPosition(Vector2 destination)
    {
        var rect = SceneObject.RequireRectTransform();
        var start = rect.AnchoredPosition;
        var elapsed = 0f;
        while (elapsed < lerpDuration)
        {
            elapsed += Time.DeltaTime;
            var t = Math.Clamp(elapsed / lerpDuration, 0f, 1f);
            rect.AnchoredPosition = start + ((destination - start) * t);
            yield return null;
        }
        rect.AnchoredPosition = destination;
    }
}
