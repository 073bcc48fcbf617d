/*
 * Builds the button's objects and wires them into an AircraftDealButton, which then draws the
 * picture and shows or hides the face. That component sits on the holder, outside the face it
 * toggles, so hiding the face leaves the component's own object active.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>The aircraft deal button beside the main screen's menu: a gold-rimmed disc with the aircraft and a "deal" ribbon.</summary>
public static class AircraftDealButtonTemplate
{
    public const float Size = 58f;
    public const float RibbonWidth = Size + 8f;

    public static AircraftDealButton Build(SceneObject parent, float x, float top)
    {
        var holder = Place("Aircraft Deal", parent, x, top, Size, Size + 12f);
        var view = holder.AddComponent<AircraftDealButton>();
        var face = Place("Aircraft Deal Button", holder, 0f, 0f, Size, Size);
        view.root = face;
        view.button = RaisedButton(face, Color.FromBytes(255, 170, 40), Color.FromBytes(255, 222, 120), Size / 2f);
        view.pictureHolder = Place("Picture", face, 0f, 4f, Size - 8f, Size - 8f);
        // Spans 44 to 64 from the top: 6 past the 58 face, yet inside the holder's height of 70.
        var ribbon = Place("Ribbon", face, 0f, Size - 14f, RibbonWidth, 20f);
        Panel(ribbon, Color.FromBytes(230, 57, 70), 10f);
        Text(Stretch("Ribbon Label", ribbon), LocalizationSystem.localizer.Localize("aircraft_deal/main_screen_button"), GameFonts.Title, 13f, Color.White);
        // Hidden until Refresh, first run from OnStart, finds a deal to show.
        face.SetActive(false);
        return view;
    }
}
