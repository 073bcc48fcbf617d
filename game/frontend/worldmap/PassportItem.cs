/*
 * Turns a passport asset's JSON into colours, paints an airport's card with them and hands the
 * same colours to the airport record popup. Colours.Read yields hex strings, which SetUp parses
 * and keeps with the airport id, so SetUp has to run before a tap reaches OnClickPassport.
 * OpenRecord gets to the same popup without a card, parsing the strings itself. Both routes build
 * the popup's arguments in RecordArguments, which marks statistics as unavailable for the home
 * airport.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Newtonsoft.Json;
using Orvia.Achievements;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>An airport's passport card: its event icon, name, achievement badge and colours; a tap opens the airport's record.</summary>
public class PassportItem : BaseBehaviour
{
    /// <summary>The colours a passport asset gives its card and the record popup.</summary>
    public sealed class Colours
    {
        /// <summary>
        /// The field names double as the JSON keys, so renaming one makes Json.NET skip the asset's
        /// value and leave the default here. An asset that gives only stampColour changes that one
        /// and keeps the other four.
        /// </summary>
        public string passportFrameColour = "#364FC7";
        public string stampColour = "#F76707";
        public string stampTapToClaimColour = "#E03131";
        public string ownedPlaneColour = "#1C7ED6";
        public string unownedPlaneColour = "#CED4DA";

        public static Colours Read(DataAsset? asset)
        {
            try
            {
                // JSON text holding just null deserialises to null without throwing; the pattern
                // then fails and the defaults below apply, with nothing logged.
                if (asset is not null && JsonConvert.DeserializeObject<Colours>(asset.Text) is { } read) return read;
            }
            catch (JsonException e)
            {
                Log.Error($"[PassportItem] The passport \"{asset?.Name}\" could not be read: {e.Message}");
            }
            // Reached for a null asset, a null result or a logged JsonException. A parse that
            // fails halfway gives defaults throughout, not a mix.
            return new Colours();
        }
    }

    public Button? Button;
    public Image? EventIconImage;
    /// <summary>
    /// Parsed copies of the hex strings, filled by SetUp; only the frame colour is painted on the
    /// card, the rest wait for the record popup.
    /// </summary>
    public Color passportFrameColour, stampColour, stampTapToClaimColour, ownedPlaneColour, unownedPlaneColour;

    /// <summary>The record's stamp; none means the record draws its own.</summary>
    public Sprite? stampImage;

    public Image? frameImage;
    public Label? nameLabel;
    public string AirportId = "";

    public void SetUp(string airportID, Colours colours)
    {
        AirportId = airportID;
        passportFrameColour = ScreenLayout.Hex(colours.passportFrameColour);
        stampColour = ScreenLayout.Hex(colours.stampColour);
        stampTapToClaimColour = ScreenLayout.Hex(colours.stampTapToClaimColour);
        ownedPlaneColour = ScreenLayout.Hex(colours.ownedPlaneColour);
        unownedPlaneColour = ScreenLayout.Hex(colours.unownedPlaneColour);
        if (Button is not null) Button.SceneObject.Name = "Passport " + airportID;
        if (frameImage is not null) frameImage.Color = passportFrameColour;
        // The quiet flag stays off, so a preview bundle that is not on the device is logged as a
        // warning under this class's name.
        EventIconLoader.Load(EventIconImage, airportID, nameof(PassportItem));
        if (nameLabel is not null) nameLabel.Text = LocalizationSystem.localizer.Localize(OrviaEventTagCategory.AIRPORT_NAME_PREFIX + airportID);
    }

    /// <summary>
    /// Reads the fields at the time of the tap, so a stampImage assigned after SetUp, which never
    /// sets it, still reaches the popup.
    /// </summary>
    public void OnClickPassport() => GameUI.Spawn(UIConstants.popup_airport_record,
        RecordArguments(AirportId, passportFrameColour, stampImage, stampColour, stampTapToClaimColour, ownedPlaneColour, unownedPlaneColour));

    /// <summary>Opens an airport's record with the colours of its passport asset, as the world map's passport button does.</summary>
    public static void OpenRecord(string mapID, Colours colours) => GameUI.Spawn(UIConstants.popup_airport_record,
        RecordArguments(mapID, ScreenLayout.Hex(colours.passportFrameColour), null, ScreenLayout.Hex(colours.stampColour),
            ScreenLayout.Hex(colours.stampTapToClaimColour), ScreenLayout.Hex(colours.ownedPlaneColour), ScreenLayout.Hex(colours.unownedPlaneColour)));

    /// <summary>The record popup's arguments for a passport, with the game's achievement service.</summary>
    public static SmartDictionary RecordArguments(string mapID, Color frame, Sprite? stamp, Color stampCleared, Color stampTapToClaim, Color owned, Color unowned) => new()
    {
        ["mapId"] = mapID,
        ["passportFrameColour"] = frame,
        ["isStatisticsAvailable"] = mapID != OrviaEventTagCategory.REGIONAL_AIRPORT_ID,
        ["orviaAchievementService"] = OrviaAchievementService.Registered,
        ["stampSprite"] = stamp,
        ["stampClearedColour"] = stampCleared,
        ["stampTapToClaimColour"] = stampTapToClaim,
        ["ownedPlaneColour"] = owned,
        ["unOwnedPlaneColour"] = unowned,
    };
}
