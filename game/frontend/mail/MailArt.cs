using Engine.Scenes;
using Engine.UI;
using Vantor;
using static Orvia.Frontend.PopupCardLayout;
using Color = Engine.Mathematics.Color;

namespace Orvia.Frontend;

/// <summary>The mail screens' pictures, drawn in code: the envelope, airmail edging, the stamp and the postmark.</summary>
public static class MailArt
{
    /// <summary>A closed envelope w × h by its top-left corner, with its flap and a wax seal.</summary>
    public static SceneObject Envelope(SceneObject parent, float x, float top, float w, float h)
    {
        var envelope = At("Envelope", parent, x, top, w, h);
        Box("Envelope Shadow", envelope, 2, 3, w, h, Color.Black.WithAlpha(0.18f), h * 0.14f);
        Box("Envelope Body", envelope, 0, 0, w, h, Color.White, h * 0.14f);
        Box("Envelope Pocket", envelope, 0, h * 0.45f, w, h * 0.55f, MailPalette.PaperShade, h * 0.14f);
        // The flap: stacked bars narrowing towards the seal, a V without rotation.
        const int steps = 6;
        for (var i = 0; i < steps; i++)
        {
            var inset = w * 0.5f * i / steps;
            Box("Flap " + i, envelope, inset, i * h * 0.09f, w - 2 * inset, h * 0.1f, MailPalette.PaperEdge, h * 0.05f);
        }
        var seal = h * 0.3f;
        Box("Seal", envelope, (w - seal) / 2, h * 0.5f - seal / 2, seal, seal, MailPalette.Seal, seal / 2);
        Box("Seal Light", envelope, (w - seal) / 2 + seal * 0.22f, h * 0.5f - seal * 0.3f, seal * 0.3f, seal * 0.22f, Color.White.WithAlpha(0.45f), seal * 0.1f);
        return envelope;
    }

    /// <summary>Airmail edging: red and blue slants alternating along a strip w wide.</summary>
    public static SceneObject AirmailStripes(SceneObject parent, string name, float x, float top, float w, float h)
    {
        var strip = At(name, parent, x, top, w, h);
        const float piece = 22, gap = 8;
        var n = (int)(w / (piece + gap));
        var start = (w - n * (piece + gap) + gap) / 2;
        for (var i = 0; i < n; i++)
        {
            var colour = i % 2 == 0 ? MailPalette.AirmailRed : MailPalette.AirmailBlue;
            // Two offset halves give each piece its slant.
            Box("Slant " + i, strip, start + i * (piece + gap), 0, piece * 0.8f, h * 0.55f, colour, 2);
            Box("Slant " + i + " Foot", strip, start + i * (piece + gap) + piece * 0.2f, h * 0.45f, piece * 0.8f, h * 0.55f, colour, 2);
        }
        return strip;
    }

    /// <summary>A postage stamp s square by its top-left corner: a perforated white edge round a blue sky with a plane.</summary>
    public static SceneObject Stamp(SceneObject parent, float x, float top, float s)
    {
        var stamp = At("Stamp", parent, x, top, s, s);
        Box("Stamp Shadow", stamp, 2, 3, s, s, Color.Black.WithAlpha(0.2f), 4);
        Box("Stamp Paper", stamp, 0, 0, s, s, Color.White, 3);
        var holes = 5;
        for (var i = 0; i < holes; i++)
        {
            var at = (s - 8) * (i + 0.5f) / holes + 4 - 3;
            foreach (var (hx, ht) in new[] { (at, -3f), (at, s - 3), (-3f, at), (s - 3, at) })
                Box("Perforation", stamp, hx, ht, 6, 6, MailPalette.Paper, 3);
        }
        Box("Stamp Sky", stamp, 7, 7, s - 14, s - 14, Hex("#7CC6F2"), 2);
        Box("Stamp Sun", stamp, s - 26, 11, 12, 12, Hex("#FFD45C"), 6);
        // The plane: a fuselage, a wing across it and a tail fin.
        Box("Plane Body", stamp, s * 0.22f, s * 0.52f, s * 0.56f, s * 0.1f, Color.White, s * 0.05f);
        Box("Plane Wing", stamp, s * 0.42f, s * 0.4f, s * 0.12f, s * 0.34f, Color.White, s * 0.04f);
        Box("Plane Tail", stamp, s * 0.24f, s * 0.42f, s * 0.07f, s * 0.14f, MailPalette.AirmailRed, s * 0.03f);
        return stamp;
    }

    /// <summary>A round postmark d wide: two rings and the wavy cancel lines beside it.</summary>
    public static SceneObject Postmark(SceneObject parent, float x, float top, float d, Color ink)
    {
        var mark = At("Postmark", parent, x, top, d * 2.2f, d);
        Box("Ring", mark, 0, 0, d, d, ink, d / 2);
        Box("Ring Hole", mark, 3, 3, d - 6, d - 6, MailPalette.Paper, (d - 6) / 2);
        Box("Inner Ring", mark, 9, 9, d - 18, d - 18, ink, (d - 18) / 2);
        Box("Inner Hole", mark, 11, 11, d - 22, d - 22, MailPalette.Paper, (d - 22) / 2);
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 4; j++)
                Box("Wave", mark, d + 6 + j * d * 0.3f, d * 0.25f + i * d * 0.22f + (j % 2) * 3, d * 0.26f, 3, ink, 1.5f);
        return mark;
    }

    /// <summary>A small wrapped gift s square: the marker of a letter with rewards.</summary>
    public static SceneObject Gift(SceneObject parent, float x, float top, float s)
    {
        var gift = At("Gift", parent, x, top, s, s);
        Box("Gift Box", gift, 0, s * 0.3f, s, s * 0.7f, MailPalette.Gift, s * 0.12f);
        Box("Gift Lid", gift, -s * 0.06f, s * 0.2f, s * 1.12f, s * 0.24f, Hex("#FFD86B"), s * 0.08f);
        Box("Ribbon", gift, s * 0.42f, s * 0.2f, s * 0.16f, s * 0.8f, MailPalette.GiftRibbon, 0);
        Box("Bow Left", gift, s * 0.16f, 0, s * 0.3f, s * 0.24f, MailPalette.GiftRibbon, s * 0.12f);
        Box("Bow Right", gift, s * 0.54f, 0, s * 0.3f, s * 0.24f, MailPalette.GiftRibbon, s * 0.12f);
        return gift;
    }

    private static Color Hex(string html) => WelcomeBackPalette.Hex(html);
}
