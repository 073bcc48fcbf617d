using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>The main screen's drawn parts: raised buttons, progress bars and soft-shadowed cards, all from rounded panels.</summary>
public static class MainScreenArt
{
    /// <summary>A rounded card with a soft shadow below it; returns the card's face.</summary>
    public static SceneObject Card(SceneObject obj, Color face, float radius)
    {
        Panel(Stretch("Shadow", obj, -2f, -2f, 4f, -6f), MainScreenPalette.CardShadow, radius + 2f);
        var body = Stretch("Face", obj);
        Panel(body, face, radius);
        return body;
    }

    /// <summary>
    /// A popup's card of width × height, its top <paramref name="top"/> below the root's, with a blue header
    /// band whose lower corners are square where it meets the body; returns the card, its face and the header.
    /// </summary>
    public static (SceneObject card, SceneObject face, SceneObject header) HeaderedPopupCard(SceneObject root, float top, float width, float height, float headerHeight)
    {
        var card = Place("Card", root, 0f, top, width, height);
        var face = Card(card, MainScreenPalette.Popup, 28f);
        var header = Place("Header", face, 0f, 0f, width, headerHeight);
        Panel(header, MainScreenPalette.PopupHeader, 28f);
        Panel(Place("Header Foot", header, 0f, headerHeight - 28f, width, 28f), MainScreenPalette.PopupHeader, 0f);
        return (card, face, header);
    }

    /// <summary>
    /// A raised button: a darker base, the face, and a light band across its top half. The face is the
    /// button's target graphic (<see cref="RaisedButtonFace"/>), so a disabled button greys out as a whole.
    /// </summary>
    public static Button RaisedButton(SceneObject obj, Color face, Color shine, float radius)
    {
        Panel(Stretch(RaisedButtonBaseName, obj, 0f, 0f, 4f, -4f), BaseColour(face), radius);
        // A widget's own graphic is drawn under its children, so the face is a child drawn after the base;
        // it takes the button's hits.
        var faceImage = Panel(Stretch(RaisedButtonFaceName, obj), face, radius);
        faceImage.RaycastTarget = true;
        var shineRect = Stretch(RaisedButtonShineName, obj, 6f, 6f, 4f, 0f).RequireRectTransform();
        shineRect.AnchorMin = new Vector2(0f, 0.55f);
        Panel(shineRect.SceneObject, shine with { A = 0.55f }, radius * 0.6f);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.Colors = ColorBlock.Default with { Disabled = Color.FromBytes(150, 150, 160) };
        return button;
    }

    public const string RaisedButtonFaceName = "Button Face";
    public const string RaisedButtonBaseName = "Base";
    public const string RaisedButtonShineName = "Shine";

    private static Color BaseColour(Color face) => Color.Lerp(face, Color.Black, 0.35f);

    /// <summary>Gives a button made by <see cref="RaisedButton"/> other colours: its face, its base darkened from it as when made, and its shine.</summary>
    public static void PaintRaisedButton(Image face, Color colour, Color shine)
    {
        face.Color = colour;
        var button = face.SceneObject.Parent;
        if (button?.FindChild(RaisedButtonBaseName)?.GetComponent<Image>() is { } raisedBase) raisedBase.Color = BaseColour(colour);
        if (button?.FindChild(RaisedButtonShineName)?.GetComponent<Image>() is { } band) band.Color = shine with { A = 0.55f };
    }

    /// <summary>The face image of a button made by <see cref="RaisedButton"/>, which callers recolour.</summary>
    public static Image? RaisedButtonFace(SceneObject obj) => obj.FindChild(RaisedButtonFaceName)?.GetComponent<Image>();

    /// <summary>A rounded track with a fill whose width follows <see cref="ProgressBar.Value"/>.</summary>
    public static ProgressBar Bar(SceneObject obj, Color track, Color fill, float radius)
    {
        Panel(obj, track, radius);
        var fillObj = Stretch("Fill", obj, 2f, 2f, 2f, 2f);
        var image = Panel(fillObj, fill, Math.Max(0f, radius - 2f));
        // The fill moves with every value; taking no hits (the track under it does), it leaves the
        // pointer's last hit test standing.
        image.RaycastTarget = false;
        var bar = obj.AddComponent<ProgressBar>();
        bar.fill = fillObj.RequireRectTransform();
        bar.fillImage = image;
        return bar;
    }

    /// <summary>A circle of the given diameter centred at (x, top + d/2) of the parent's top centre.</summary>
    public static Image Circle(SceneObject parent, string name, float x, float top, float diameter, Color colour) =>
        Panel(Place(name, parent, x, top, diameter, diameter), colour, diameter / 2f);
}
