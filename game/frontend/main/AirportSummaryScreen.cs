/*
 * Shows the current airport, the wallet and the first unfinished goals as plain labels. Build lays
 * out the canvas, adds the component to the safe area, stores the labels it makes in the
 * component's fields and refreshes once. After that OnLateUpdate calls Refresh, which polls
 * GameState.current, turns each value into text through the static helpers and hands it to Set.
 * Nothing subscribes to state changes, so a new value needs a line in Refresh as well as a label
 * from Build.
 */
using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The main scene's screen until the full main screen is built: the current airport's name and rank and
/// the player's wallet, read from the live game state every frame.
/// </summary>
public class AirportSummaryScreen : BaseBehaviour
{
    public const string NoAirportText = "No airport loaded";

    /// <summary>
    /// Build fills these fields after the component is added, and Set skips a null label, so
    /// Refresh can run while some are still missing.
    /// </summary>
    public Label? airportNameLabel;
    public Label? rankLabel;
    public Label? cashLabel;
    public Label? customersLabel;
    public Label? diamondsLabel;
    public Label? upgradeLabel;
    /// <summary>
    /// Entry i here and entry i of goalMarkers are the same row, so both lists must be filled in
    /// the same order. The number of labels also caps how many goals are shown.
    /// </summary>
    public List<Label> goalLabels = [];
    public List<SceneObject> goalMarkers = [];

    /// <summary>The main scene's screen is up: the boot's loading overlay goes.</summary>
    protected override void OnStart() => Vantor.UISystem.instance?.DespawnID(UIConstants.overlay_loading);

    /// <summary>
    /// Running after the frame's ordinary updates lets the labels show what those updates changed
    /// in the same frame.
    /// </summary>
    protected override void OnLateUpdate() => Refresh();

    public void Refresh()
    {
        var state = GameState.current;
        var airport = state.currentAirport;
        Set(airportNameLabel, airport is null ? NoAirportText : AirportName(airport.id?.originalString));
        // Ranks are stored from zero, so a stored rank of 0 reads "Rank 1".
        Set(rankLabel, airport is null ? "" : string.Format(CultureInfo.InvariantCulture, "Rank {0}", airport.rank + 1));
        Set(cashLabel, Amount(state.GetCurrency(AirportCurrency.cash)));
        Set(customersLabel, Amount(state.GetCurrency(AirportCurrency.customer)));
        Set(upgradeLabel, Amount(state.GetCurrency(AirportCurrency.upgrade)));
        // Diamonds come straight from the wallet, whose key is the enum member's name, so renaming
        // that member changes the key looked up here.
        Set(diamondsLabel, Amount(state.wallet[Currency.diamonds.ToString()]));
        // The pattern drops null entries as well as completed goals, and a missing airport gives
        // an empty list. That is why the null-forgiving marks in the loop below hold: an index
        // under goals.Count implies both an airport and a goal.
        var goals = airport?.activeGoals.Where(g => g is { completed: false }).Take(goalLabels.Count).ToList() ?? [];
        for (var i = 0; i < goalLabels.Count; i++)
        {
            // Rows past the last goal are blanked, so a goal that has been completed does not
            // leave its text behind.
            Set(goalLabels[i], i < goals.Count ? GoalText(airport!.id?.originalString, goals[i]!.goalID?.originalString) : "");
            // The row's marker shows only beside a goal.
            if (i < goalMarkers.Count) goalMarkers[i].SetActive(i < goals.Count);
        }
        // The label's parent is the blue badge made in Build, so the whole badge disappears
        // without an airport, not just its text.
        rankLabel?.SceneObject.Parent?.SetActive(airport is not null);
    }

    /// <summary>A goal's short text ("{airport}/goal/{goal}/short"), or its id when the language has none.</summary>
    public static string GoalText(string? airportID, string? goalID)
    {
        if (string.IsNullOrEmpty(goalID)) return "";
        var key = $"{airportID}/goal/{goalID}/short";
        var localizer = LocalizationSystem.localizer;
        return localizer.ContainsKey(key) ? localizer.Localize(key) : goalID;
    }

    /// <summary>The airport's localised name ("{id}/name"), or its id when the language has none.</summary>
    public static string AirportName(string? airportID)
    {
        // An airport that exists but has no id also ends here and reads as if none were loaded.
        if (string.IsNullOrEmpty(airportID)) return NoAirportText;
        var key = airportID + "/name";
        var localizer = LocalizationSystem.localizer;
        return localizer.ContainsKey(key) ? localizer.Localize(key) : airportID;
    }

    /// <summary>Whole amounts with thousands separators up to a million, then shortened ("1.2M").</summary>
    public static string Amount(double value)
    {
        // Flooring first stops the format from rounding up: 999,999.9 shows as "999,999", not
        // "1,000,000".
        if (Math.Abs(value) < 1_000_000) return Math.Floor(value).ToString("N0", CultureInfo.InvariantCulture);
        string[] names = ["M", "B", "T", "aa", "ab", "ac"];
        var scaled = value / 1_000_000;
        var index = 0;
        // Each pass moves up one name: 2,500,000,000 starts as 2500 with "M" and becomes 2.5 with
        // "B". The index bound keeps the last name for anything larger, whose number then simply
        // grows.
        while (Math.Abs(scaled) >= 1000 && index < names.Length - 1)
        {
            scaled /= 1000;
            index++;
        }
        // From 100 upwards the decimal is dropped to keep the text short: 12,340,000 gives "12.3M"
        // and 150,400,000 gives "150M".
        return scaled.ToString(scaled >= 100 ? "0" : "0.0", CultureInfo.InvariantCulture) + names[index];
    }

    /// <summary>
    /// Skips the assignment when the label already holds the text, since this runs for each label
    /// every frame. Escaping keeps characters in a name or goal from being read as rich text
    /// markup.
    /// </summary>
    private static void Set(Label? label, string text)
    {
        if (label is not null && label.Text != text) label.Text = RichTextEscaping.Escape(text);
    }

    /// <summary>Builds the screen in the current scene: a header card with the airport, then one row per balance.</summary>
    public static AirportSummaryScreen Build()
    {
        var canvas = ScreenCanvas("Main Canvas");
        VerticalGradient(Stretch("Sky", canvas), Color.FromBytes(196, 226, 255), Color.FromBytes(64, 120, 200));
        VerticalGradient(BottomStrip("Apron", canvas, 0f, 220f), Color.FromBytes(70, 84, 104), Color.FromBytes(110, 126, 148));

        var content = Stretch("Safe Area", canvas).With<SafeAreaRect>();
        var screen = content.AddComponent<AirportSummaryScreen>();

        var header = Place("Airport Card", content, 0f, 60f, 480f, 170f);
        Panel(header, Color.FromBytes(255, 255, 255, 235), 26f);
        Panel(Place("Accent", header, 0f, 0f, 480f, 10f), Color.FromBytes(255, 170, 60), 5f);
        screen.airportNameLabel = Text(Place("Airport Name", header, 0f, 34f, 440f, 48f), "", GameFonts.Title, 36f, Color.FromBytes(28, 52, 100));
        var rankBadge = Place("Rank Badge", header, 0f, 100f, 170f, 44f);
        Panel(rankBadge, Color.FromBytes(40, 110, 200), 22f);
        screen.rankLabel = Text(Stretch("Rank", rankBadge), "", GameFonts.Title, 22f, Color.White);

        // The rows are 74 high and start 90 apart, leaving gaps of 16; the goals card at 640
        // follows the last row's end at 614.
        screen.cashLabel = WalletRow(content, "Cash", 270f, Color.FromBytes(76, 186, 96), "$");
        screen.customersLabel = WalletRow(content, "Customers", 360f, Color.FromBytes(80, 150, 235), "P");
        screen.upgradeLabel = WalletRow(content, "Upgrade parts", 450f, Color.FromBytes(240, 150, 50), "U");
        screen.diamondsLabel = WalletRow(content, "Diamonds", 540f, Color.FromBytes(170, 100, 230), "D");

        var goals = Place("Goals Card", content, 0f, 640f, 480f, 190f);
        Panel(goals, Color.FromBytes(246, 249, 255), 22f);
        Text(Place("Goals Title", goals, 0f, 14f, 440f, 32f), "Goals", GameFonts.Title, 24f, Color.FromBytes(28, 52, 100));
        for (var i = 0; i < 3; i++)
        {
            // Rows start at 56, 98 and 140, so the last ends at 176, inside the card's 190. A
            // fourth would need a taller card.
            var top = 56f + i * 42f;
            // The offset of 11 centres the 14-high marker on the 36-high label.
            var marker = Place($"Goal Marker {i + 1}", goals, -205f, top + 11f, 14f, 14f);
            Panel(marker, Color.FromBytes(255, 170, 60), 7f);
            screen.goalMarkers.Add(marker);
            screen.goalLabels.Add(Text(Place($"Goal {i + 1}", goals, 15f, top, 410f, 36f), "", GameFonts.Body, 19f,
                Color.FromBytes(40, 56, 90), Engine.Text.TextHorizontalAlignment.Left));
        }
        // Filling the labels now hides unused goal markers and an empty rank badge before the
        // first late update.
        screen.Refresh();
        return screen;
    }

    /// <summary>A rounded row: a coloured coin with a letter, the currency's name and its amount on the right.</summary>
    private static Label WalletRow(SceneObject parent, string name, float top, Color colour, string glyph)
    {
        // The name is both the row object's name and the text the player sees.
        var row = Place(name + " Row", parent, 0f, top, 460f, 74f);
        Panel(row, Color.FromBytes(18, 34, 68, 190), 20f);
        var coin = Place("Coin", row, -190f, 13f, 48f, 48f);
        Panel(coin, colour, 24f);
        Panel(Place("Coin Shine", coin, -6f, 7f, 22f, 12f), Color.FromBytes(255, 255, 255, 90), 6f);
        Text(Stretch("Glyph", coin), glyph, GameFonts.Title, 24f, Color.White);
        Text(Place("Name", row, -40f, 0f, 220f, 74f), name, GameFonts.Body, 22f, Color.FromBytes(220, 232, 255), Engine.Text.TextHorizontalAlignment.Left);
        // Only the amount label is returned, because it is the only part of the row that changes;
        // Refresh replaces the "0".
        return Text(Place("Amount", row, 110f, 0f, 200f, 74f), "0", GameFonts.Title, 28f, Color.White, Engine.Text.TextHorizontalAlignment.Right);
    }
}
