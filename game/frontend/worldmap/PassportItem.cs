using Engine.Assets;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Newtonsoft.Json;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>An airport's passport card: its event icon, name and frame colour; a tap opens the airport's record.</summary>
public class PassportItem : BaseBehaviour
{
    /// <summary>The colours a passport asset gives its card and the record popup.</summary>
    public sealed class Colours
    {
        public string passportFrameColour = "#364FC7";
        public string stampColour = "#F76707";
        public string stampTapToClaimColour = "#E03131";
        public string ownedPlaneColour = "#1C7ED6";
        public string unownedPlaneColour = "#CED4DA";

        public static Colours Read(DataAsset? asset)
        {
            try
            {
                if (asset is not null && JsonConvert.DeserializeObject<Colours>(asset.Text) is { } read) return read;
            }
            catch (JsonException e)
            {
                Log.Error($"[PassportItem] The passport \"{asset?.Name}\" could not be read: {e.Message}");
            }
            return new Colours();
        }
    }

    public Image? frameImage;
    public Image? EventIconImage;
    public Label? nameLabel;
    public Button? button;
    public string AirportId = "";
    public Colours colours = new();

    public void SetUp(string airportID, Colours colours)
    {
        AirportId = airportID;
        this.colours = colours;
        if (button is not null) button.SceneObject.Name = "Passport " + airportID;
        if (frameImage is not null) frameImage.Color = ScreenLayout.Hex(colours.passportFrameColour);
        if (EventIconImage is not null) EventIconImage.Color = WorldMapPalette.EventColour(airportID);
        if (nameLabel is not null) nameLabel.Text = LocalizationSystem.localizer.Localize(OrviaEventTagCategory.AIRPORT_NAME_PREFIX + airportID);
    }

    public void Click() => OpenRecord(AirportId, colours);

    /// <summary>Opens the airport's record with its passport's colours.</summary>
    public static void OpenRecord(string mapID, Colours colours) =>
        GameUI.Spawn(UIConstants.popup_airport_record, new SmartDictionary
        {
            ["mapId"] = mapID,
            ["passportFrameColour"] = ScreenLayout.Hex(colours.passportFrameColour),
            ["isStatisticsAvailable"] = mapID != OrviaEventTagCategory.REGIONAL_AIRPORT_ID,
            ["stampClearedColour"] = ScreenLayout.Hex(colours.stampColour),
            ["stampTapToClaimColour"] = ScreenLayout.Hex(colours.stampTapToClaimColour),
            ["ownedPlaneColour"] = ScreenLayout.Hex(colours.ownedPlaneColour),
            ["unOwnedPlaneColour"] = ScreenLayout.Hex(colours.unownedPlaneColour),
        });
}
