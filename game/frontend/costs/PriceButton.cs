using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>The parts of a price button the views drive: its face, button, call-to-action text and price ticket.</summary>
public sealed record PriceButtonParts(SceneObject Root, GradientImage Face, Button Button, Label Cta, OrviaCostUIView Ticket);

/// <summary>
/// Builds the game's big price button: a raised gradient face with the call to action above a price ticket
/// that sits on its lower edge. A tap on the face or on the ticket does the same thing.
/// </summary>
public static class PriceButton
{
    public static PriceButtonParts Build(SceneObject parent, string name, float top, float width, float height, float radius,
        float ctaHeight, float ticketHeight, Action? onClick)
    {
        var root = Place(name, parent, 0f, top, width, height);
        Panel(Stretch(name + " Base", root, 0f, 0f, 5f, -5f), Color.FromBytes(0, 0, 0, 70), radius);
        var face = root.AddComponent<GradientImage>();
        face.CornerRadius = radius;
        OrviaUITools.SetMoneyButtonGradient(face);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        // The face's gradient shows the disabled look itself; the tint would grey it twice.
        button.Colors = ColorBlock.Default with { Disabled = Color.White };
        if (onClick is not null) button.OnClick.AddListener(onClick);
        var cta = Text(Place("Call To Action", root, 0f, 4f, width - 20f, ctaHeight), "", GameFonts.Title, 26f, Color.White);
        var ticket = CostTicket.Create(root, 170f, ticketHeight, "Price");
        var ticketRect = ticket.SceneObject.RequireRectTransform();
        ticketRect.AnchorMin = ticketRect.AnchorMax = ticketRect.Pivot = new Vector2(0.5f, 0f);
        ticketRect.AnchoredPosition = new Vector2(0f, 8f);
        if (onClick is not null) ticket.button?.OnClick.AddListener(onClick);
        return new PriceButtonParts(root, face, button, cta, ticket);
    }
}
