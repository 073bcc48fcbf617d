/*
 * Holds the labels of one comparison column and writes an aircraft's figures into them. Fill
 * computes the amounts and passes each to Put, which localizes a text around the number; the
 * caller lends the two replacers, whose contents Fill overwrites.
 */
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>One side of the upgrade comparison: the aircraft's picture, name, outputs per cycle and per hour, and its cycle.</summary>
public class AircraftPreview
{
    public string perCycleKey = "shorten_number_int_truncated";
    public string perHourKey = "aircraft_deal/output_per_hour";
    public SceneObject? icon;
    public Label? nameLabel, primaryOutputLabel, primaryOutputPerHourLabel, secondaryOutputLabel, secondaryOutputPerHourLabel, cycleHeaderLabel, cycleDurationLabel;

    /// <summary>Fills the side from an aircraft (owned or a preview copy).</summary>
    public void Fill(AircraftController controller, NumberReplacer numbers, ShortNumberReplacer shortNumbers)
    {
        var variant = controller.variantModel;
        if (icon is not null) AircraftIconArt.Draw(icon, controller.model, variant);
        OwnedFacilityView.SetText(nameLabel, variant.nameLocalizationKey is { } name ? OwnedFacilityView.Localize(name) : "");
        var cycle = controller.cycleDuration;
        Put(primaryOutputLabel, perCycleKey, controller.outputPerCycle, shortNumbers);
        // 12 every 90 seconds gives 12 * 3600 / 90 = 480 an hour; a cycle of zero gives 0 instead
        // of a division by zero.
        Put(primaryOutputPerHourLabel, perHourKey, cycle > 0 ? controller.outputPerCycle * 3600 / cycle : 0, shortNumbers);
        Put(secondaryOutputLabel, perCycleKey, controller.starsPerCycle, shortNumbers);
        Put(secondaryOutputPerHourLabel, perHourKey, cycle > 0 ? controller.starsPerCycle * 3600 / cycle : 0, shortNumbers);
        var span = TimeSpan.FromSeconds(Math.Max(0, cycle));
        numbers.AddDefaultTimeSpanKeys(span);
        // Picks the largest fitting unit: 90 seconds takes "timer_ms", 5400 seconds "timer_hm" and
        // a full day "timer_dh".
        var key = span.TotalDays >= 1 ? "timer_dh" : span.TotalHours >= 1 ? "timer_hm" : "timer_ms";
        OwnedFacilityView.SetText(cycleDurationLabel, OwnedFacilityView.Localize(key, numbers));
    }

    private static void Put(Label? label, string key, double number, ShortNumberReplacer shortNumbers)
    {
        // Each call overwrites the same key, so the text must be localized before the next number
        // goes in.
        shortNumbers["number"] = number;
        OwnedFacilityView.SetText(label, OwnedFacilityView.Localize(key, shortNumbers));
    }
}
