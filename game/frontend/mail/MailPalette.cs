using Engine.Mathematics;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>The mail screens' colours: cream letter paper, airmail red and blue, a navy ink.</summary>
public static class MailPalette
{
    public static readonly Color Paper = Hex("#FFF8EA"), PaperShade = Hex("#F1E6CF"), PaperEdge = Hex("#E2D3B3");
    public static readonly Color AirmailRed = Hex("#E8484F"), AirmailBlue = Hex("#2F63C9");
    public static readonly Color Ink = Hex("#25304F"), InkMuted = Hex("#7A819A"), Expiry = Hex("#E07A1F");
    public static readonly Color Seal = Hex("#D63A48"), Gift = Hex("#FFC23C"), GiftRibbon = Hex("#E8484F");
    public static readonly Color Claim = Hex("#2FB36B"), Delete = Hex("#E8484F");
}
