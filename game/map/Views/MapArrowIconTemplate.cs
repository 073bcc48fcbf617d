/*
 * Assembles the object tree for one map arrow icon and hands its parts to the MapArrowIcon
 * component on the root. The symbols are children of the background, so switching the background
 * off hides them all at once. Symbol creates each picture inactive; those the component switches
 * are stored in its fields, and the fixed decorations are activated here. A closing Reset leaves
 * the finished icon blank until a Show method is called.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Frontend;

namespace Orvia;

/// <summary>
/// Builds the arrow icon that floats over a map item: a round gradient bubble with a white rim and a
/// pointer, one symbol inside it, and a time pill under it for the countdown. Its pivot is the pointer's
/// tip, so placing it at an item's top edge stands it on the item.
/// </summary>
public static class MapArrowIconTemplate
{
    public const float Width = 72f;
    public const float Height = 92f;
    private const float Bubble = 64f;

    private static readonly Color ReadyGreen = OrviaUITools.ParseColor("#2FB36B");
    private static readonly Color ClockBlue = OrviaUITools.ParseColor("#2A3D7A");
    private static readonly Color PillColor = OrviaUITools.ParseColor("#1E2A52E6");

    public static SceneObject Build()
    {
        var root = UIObject.Create("Map Arrow Icon");
        var rect = root.RequireRectTransform();
        rect.SizeDelta = new Vector2(Width, Height);
        rect.Pivot = new Vector2(0.5f, 0f);
        var hit = root.AddComponent<Image>();
        // A fully transparent image over the whole root gives the button an area to be hit, since
        // the gradient and the symbols have their raycast target turned off.
        hit.Color = Color.Clear;
        var icon = root.AddComponent<MapArrowIcon>();
        icon.ButtonReference = root.AddComponent<Button>();

        var background = ScreenLayout.Place("Background", root, 0f, 0f, Bubble, Bubble);
        var gradient = background.AddComponent<GradientImage>();
        // Half of 64 is a radius of 32, which turns the square into a circle.
        gradient.CornerRadius = Bubble / 2f;
        gradient.RaycastTarget = false;
        // The component holds no reference to the rim, the pointer or the clock, so nothing else
        // would activate them after Symbol left them inactive.
        Symbol(background, "Rim", MapIconSprites.Ring, Color.White, Bubble, 0f).SetActive(true);
        // The offset of 64 - 4 = 60 makes the pointer overlap the bubble by 4 units, so no gap
        // shows between them.
        var pointer = Symbol(background, "Pointer", MapIconSprites.Pointer, Color.White, 22f, Bubble - 4f);
        pointer.SetActive(true);
        icon.backgroundImage = gradient;

        icon.lockImage = Symbol(background, "Lock", MapIconSprites.Lock, Color.White, 36f, 13f);
        icon.arrowImage = Symbol(background, "Arrow", MapIconSprites.UpArrow, Color.White, 36f, 13f);
        icon.wrenchImage = Symbol(background, "Wrench", MapIconSprites.Wrench, Color.White, 36f, 13f);
        icon._fuelImage = Symbol(background, "Fuel", MapIconSprites.FuelCan, Color.White, 36f, 13f);
        icon._readyImage = Symbol(background, "Ready", MapIconSprites.Ready, ReadyGreen, 38f, 13f);

        var countdown = ScreenLayout.Place("Countdown", background, 0f, 0f, Bubble, Bubble);
        Symbol(countdown, "Clock", MapIconSprites.Clock, ClockBlue, 36f, 13f).SetActive(true);
        var pill = ScreenLayout.Place("Time Pill", countdown, 0f, -30f, 96f, 26f);
        ScreenLayout.Panel(pill, PillColor, 13f);
        icon._countDowAnyTextLabel = ScreenLayout.Text(pill, string.Empty, GameFonts.Body, 17f, Color.White, bold: true);
        icon._countDownImage = countdown;

        // Needed after the wiring: the countdown group and the background are not switched off
        // anywhere above, and a Reset made before the fields were set could not reach them.
        icon.Reset();
        return root;
    }

    private static SceneObject Symbol(SceneObject parent, string name, Sprite sprite, Color color, float size, float top)
    {
        var obj = ScreenLayout.Place(name, parent, 0f, top, size, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        obj.SetActive(false);
        return obj;
    }
}
