using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using Color = Engine.Mathematics.Color;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// The aircraft tab's badges: a gold pill with the stars waiting to be claimed on its right corner, and on its
/// left corner a red pill with the new variants or, before that, a purple one with the event aircraft.
/// </summary>
public static class AircraftTabBadges
{
    public static readonly Color EventPurple = Color.FromBytes(150, 80, 220);

    /// <summary>
    /// The widths of the two pills: side by side they fit within the tab's own width, so both read when both
    /// show and neither reaches over a neighbouring tab's badges.
    /// </summary>
    public const float ClaimWidth = 46f, NewWidth = 40f;

    public static void Attach(SceneObject face, float tabWidth)
    {
        var right = Place("Claim Badges", face, (tabWidth / 2f) - (ClaimWidth / 2f), -12f, ClaimWidth, 28f);
        var claimHierarchy = right.AddComponent<IndicatorHierarchy>();
        claimHierarchy.indicators = [Pill<ClaimAircraftCurrencyIndicator>(right, "Stars To Claim", P.PipOn, P.Header, star: true, (b, l) => b.countText = l)];

        var left = Place("New Badges", face, -(tabWidth / 2f) + (NewWidth / 2f), -12f, NewWidth, 28f);
        var newHierarchy = left.AddComponent<IndicatorHierarchy>();
        newHierarchy.indicators =
        [
            Pill<NewAircraftIndicator>(left, "New Aircraft", P.CantAfford, Color.White, star: false, (b, l) => b.countText = l),
            Pill<LTEAircraftIndicator>(left, "Event Aircraft", EventPurple, Color.White, star: false, (b, l) => b.countText = l),
        ];
    }

    private static T Pill<T>(SceneObject holder, string name, Color fill, Color text, bool star, Action<T, AnyTextLabel> bind) where T : UIIndicator
    {
        // The badge lives on a holder that stays active; it shows and hides the pill inside.
        var wrapper = Stretch(name, holder);
        var root = Stretch("Pill", wrapper);
        // A white rim, then the fill inside it, so the pill reads on any tab face.
        Panel(Stretch("Rim", root), Color.White, 14f);
        Panel(Stretch("Fill", root, 2f, 2f, 2f, 2f), fill, 12f);
        if (star) AircraftViewTemplate.Coin(root, "Star", -(ClaimWidth / 2f) + 12f, 4f, 20f, "upgrade");
        var label = Text(Stretch("Count", root, star ? 21f : 3f, 3f, 1f, 3f), "", GameFonts.Title, 15f, text);
        // A long count shrinks inside its pill instead of running over the neighbouring one.
        label.WordWrap = false;
        label.AutoSize = true;
        label.MaxFontSize = 15f;
        label.MinFontSize = 9f;
        root.SetActive(false);
        var badge = wrapper.AddComponent<T>();
        badge.indicatorRoot = root;
        bind(badge, new AnyTextLabel(label));
        return badge;
    }
}
