/*
 * Builds the cleared-save notice and registers Build as its factory under the popup_save_cleared
 * path. Build puts a ClearedSavePopup on the root, draws the card and gift, and then hands the
 * popup its close button, which the popup locks for a few seconds when it starts. Horizontal
 * positions count from the parent's centre line, so 0 centres an element, while vertical ones
 * count down from the parent's top.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>The cleared-save notice: a rounded card with a drawn gift, the message and a close button.</summary>
public static class ClearedSavePopupTemplate
{
    public const string TitleKey = "save_cleared/title";
    public const string BodyKey = "save_cleared/body";
    public const string CloseKey = "save_cleared/close";

    /// <summary>
    /// Navy, Green, Slate and Paper repeat the values of AccountPopupPalette, so a change of colour
    /// there does not reach this popup.
    /// </summary>
    private static readonly Color Navy = new(0.106f, 0.165f, 0.29f, 1f);
    private static readonly Color Green = new(0.184f, 0.702f, 0.42f, 1f);
    private static readonly Color Slate = new(0.42f, 0.478f, 0.6f, 1f);
    private static readonly Color Paper = new(1f, 1f, 1f, 1f);
    private static readonly Color Ribbon = new(0.93f, 0.33f, 0.31f, 1f);

    /// <summary>
    /// Does nothing when the path is already taken, so the first template registered stays in use.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        var path = UITemplatePath.Of(UIConstants.popup_save_cleared);
        if (!templates.Contains(path)) templates.Register(path, Build);
    }

    public static SceneObject Build()
    {
        var root = UIObject.Create("ClearedSavePopup");
        root.RequireRectTransform().Stretch();
        var popup = root.AddComponent<ClearedSavePopup>();

        Panel(Place("Shadow", root, 4, 250, 460, 420), Color.Black.WithAlpha(0.3f), 28);
        var card = Place("Card", root, 0, 240, 460, 420);
        card.With<Image>(i => { i.Color = Paper; i.CornerRadius = 28; });
        Panel(Place("Band", card, 0, 0, 460, 130), Navy, 28);
        // Squares off the band's foot: it covers 100 to 130, where the 28-unit bottom corners
        // would otherwise curve.
        Panel(Place("BandFoot", card, 0, 100, 460, 30), Navy);
        var gift = Place("Gift", card, 0, 26, 80, 80);
        Panel(gift, Green, 16);
        Panel(Place("RibbonDown", gift, 0, 0, 14, 80), Ribbon);
        // Both ribbons are 14 thick and run the gift's full 80; they come after the green box so
        // that they lie on top of it.
        Panel(Place("RibbonAcross", gift, 0, 30, 80, 14), Ribbon);

        Label(card, "Title", 150, 44, TitleKey, "<b>A fresh start</b>", 26, Navy);
        Label(card, "Message", 200, 96, BodyKey, "Your save was too old for this version of the game, so your airport starts again. Check your mail: a gift is waiting, and your store purchases are back.", 17, Slate);

        var close = Place("Close", card, 0, 330, 300, 56);
        close.With<Image>(i => { i.Color = Green; i.CornerRadius = 18; });
        // The popup needs this reference by the time OnStart runs. Were it null, OnStart would
        // skip the unlock routine and the button would work at once, without the delay.
        popup.closeButton = close.AddComponent<Button>();
        popup.closeButton.OnClick.AddListener(popup._Despawn);
        Label(close, "Caption", 0, 56, CloseKey, "<b>Let's go</b>", 20, Paper);
        return root;
    }

    /// <summary>
    /// Sets the fallback text first and leaves the key to a decorator on the same object. The label
    /// ignores raycasts, so the one on the close button does not catch its presses.
    /// </summary>
    private static void Label(SceneObject parent, string name, float top, float height, string key, string fallback, float size, Color colour)
    {
        var obj = Place(name, parent, 0, top, 400, height);
        var label = obj.AddComponent<Engine.UI.Label>();
        label.Text = fallback;
        label.FontSize = size;
        label.Color = colour;
        label.HorizontalAlignment = TextHorizontalAlignment.Center;
        label.VerticalAlignment = TextVerticalAlignment.Middle;
        label.RaycastTarget = false;
        obj.AddComponent<LocalizedTextDecorator>().localizationKey = key;
    }
}
