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
    public const float ClaimWidth = 52f, NewWidth = 34f;

    /// <summary>The stars pill's width while the other corner shows nothing: room for a count in the thousands at a readable size.</summary>
    public const float WideClaimWidth = 70f;

    /// <summary>The stars count's own key: compact ("2.5K"), as a small pill needs.</summary>
    public const string CountKey = "badge/count";

    public static void Attach(SceneObject face, float tabWidth)
    {
        var right = Place("Claim Badges", face, (tabWidth / 2f) - (ClaimWidth / 2f), -12f, ClaimWidth, 28f);
        var claimHierarchy = right.AddComponent<IndicatorHierarchy>();
        claimHierarchy.indicators = [Pill<ClaimAircraftCurrencyIndicator>(right, "Stars To Claim", P.PipOn, P.Header, star: true, (b, l) =>
        {
            b.countText = l;
            b.countLocalizationKey = CountKey;
        })];

        var left = Place("New Badges", face, -(tabWidth / 2f) + (NewWidth / 2f), -12f, NewWidth, 28f);
        var newHierarchy = left.AddComponent<IndicatorHierarchy>();
        newHierarchy.indicators =
        [
            Pill<NewAircraftIndicator>(left, "New Aircraft", P.CantAfford, Color.White, star: false, (b, l) => b.countText = l),
            Pill<LTEAircraftIndicator>(left, "Event Aircraft", EventPurple, Color.White, star: false, (b, l) => b.countText = l),
        ];

        var width = right.AddComponent<ClaimPillWidth>();
        (width.pill, width.narrowWidth, width.wideWidth) = (claimHierarchy.indicators[0]!.indicatorRoot!.RequireRectTransform(), ClaimWidth, WideClaimWidth);
        foreach (var pill in newHierarchy.indicators)
            if (pill?.indicatorRoot is { } pillRoot) width.otherPills.Add(pillRoot);
        width.Apply();
    }

    private static T Pill<T>(SceneObject holder, string name, Color fill, Color text, bool star, Action<T, AnyTextLabel> bind) where T : UIIndicator
    {
        // The badge lives on a holder that stays active; it shows and hides the pill inside.
        var wrapper = Stretch(name, holder);
        var root = Stretch("Pill", wrapper);
        // A white rim, then the fill inside it, so the pill reads on any tab face.
        Panel(Stretch("Rim", root), Color.White, 14f);
        Panel(Stretch("Fill", root, 2f, 2f, 2f, 2f), fill, 12f);
        if (star)
        {
            // Held at the pill's left end, so it stays there as the pill widens.
            var coin = AircraftViewTemplate.Coin(root, "Star", 0f, 4f, 20f, "upgrade").RequireRectTransform();
            coin.AnchorMin = new Vector2(0f, coin.AnchorMin.Y);
            coin.AnchorMax = new Vector2(0f, coin.AnchorMax.Y);
            coin.AnchoredPosition = new Vector2(12f, coin.AnchoredPosition.Y);
        }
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
