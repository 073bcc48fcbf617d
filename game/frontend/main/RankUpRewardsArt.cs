using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// The rank-up's reward art: the luggage under its striped parachute, the showcase of one reward on a
/// sunburst, and the summary page.
/// </summary>
public static class RankUpRewardsArt
{
    private static Sprite? parachuteSprite, sunburstSprite;

    public static void Build(RankUpPopup view, SceneObject content)
    {
        Skydive(view, content);
        Showcase(view, content);
        Summary(view, content);
    }

    private static void Skydive(RankUpPopup view, SceneObject content)
    {
        var root = Place("Reward Luggage", content, 0f, 250f, 240f, 340f);
        view.skydiveRoot = root;
        var chute = Place("Parachute", root, 0f, 0f, 240f, 200f);
        var chuteRect = chute.RequireRectTransform();
        // The parachute folds down towards the case when it lands.
        chuteRect.Pivot = new Vector2(0.5f, 0f);
        chuteRect.AnchoredPosition = new Vector2(0f, -200f);
        view.parachute = chute;
        chute.With<Image>(image =>
        {
            image.Sprite = parachuteSprite ??= PaintParachute();
            image.RaycastTarget = false;
        });

        var luggage = Place("Case", root, 0f, 196f, 190f, 140f);
        Panel(Place("Handle", luggage, 0f, 0f, 70f, 22f), Color.FromBytes(70, 48, 30), 10f);
        Panel(Place("Handle Hole", luggage, 0f, 7f, 48f, 10f), Color.FromBytes(30, 24, 60), 5f);
        var body = Place("Body", luggage, 0f, 16f, 190f, 124f);
        Panel(Stretch("Body Shadow", body, 0f, 0f, 4f, -5f), Color.FromBytes(0, 0, 0, 90), 18f);
        Panel(body, Color.FromBytes(236, 150, 40), 18f);
        Panel(Place("Lid Line", body, 0f, 40f, 190f, 5f), Color.FromBytes(180, 100, 20), 0f);
        Panel(Place("Strap Left", body, -62f, 0f, 16f, 124f), Color.FromBytes(150, 80, 30), 0f);
        Panel(Place("Strap Right", body, 62f, 0f, 16f, 124f), Color.FromBytes(150, 80, 30), 0f);
        var badge = Circle(body, "Badge", 0f, 28f, 68f, Color.FromBytes(255, 236, 150));
        UIObject.Create("Star", badge.SceneObject).With<Image>(image =>
        {
            image.Sprite = CurrencyIcons.For("upgrade", 68f);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        }).RequireRectTransform().Stretch();
        Text(Place("Tap Hint", root, 0f, 346f, 320f, 30f), OwnedFacilityView.Localize("rank_up/tap_to_open"), GameFonts.Title, 20f, Color.White);
        root.SetActive(false);
    }

    /// <summary>
    /// The showcase: a sunburst behind the reward popup's own card and item showcases, which the popup's
    /// shared reveal fills and animates.
    /// </summary>
    private static void Showcase(RankUpPopup view, SceneObject content)
    {
        var root = Stretch("Showcase", content);
        view.showcaseBackdrop = root;
        Place("Sunburst", root, 0f, 190f, 520f, 520f).With<Image>(image =>
        {
            image.Sprite = sunburstSprite ??= PaintSunburst();
            image.Color = Color.FromBytes(255, 220, 120, 60);
            image.RaycastTarget = false;
        });
        Circle(root, "Glow", 0f, 300f, 300f, Color.FromBytes(255, 240, 190, 70)).RaycastTarget = false;
        Text(Place("Tap Hint", root, 0f, 880f, 460f, 30f), OwnedFacilityView.Localize("rank_up/tap_to_continue"), GameFonts.Body, 18f, Color.FromBytes(220, 230, 245));
        root.SetActive(false);
        RewardPopupTemplate.StaffShowcase(view, content, 170f);
        RewardPopupTemplate.ItemShowcase(view, content, 230f);
    }

    /// <summary>The summary page: its title over the reward popup's grid of cards and tiles, a little smaller to fit under the header.</summary>
    private static void Summary(RankUpPopup view, SceneObject content)
    {
        var page = Place("Rewards Page", content, 0f, RankUpPopup.SummaryPageTop, 500f, 490f);
        view.rewardsPage = page;
        Panel(page, P.Popup, 28f);
        var title = Text(Place("Rewards Title", page, 0f, 18f, 420f, 40f), OwnedFacilityView.Localize("rank_up/rewards"), GameFonts.Title, 28f, P.PlateText);
        view.summaryHeader = title.SceneObject;
        var grid = Place("Rewards", page, 0f, RankUpPopup.SummaryPageChrome, 466f, 440f).With<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(146f, RewardPopupTemplate.SummaryCellHeight);
            g.Spacing = new Vector2(14f, 14f);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
            g.ChildAlignment = ChildAlignment.UpperCenter;
        });
        grid.RequireRectTransform().LocalScale = new Vector3(RankUpPopup.SummaryScale, RankUpPopup.SummaryScale, 1f);
        view.summaryRewardContainer = grid;
        view.summaryRewardWidgetSpawner = RewardPopupTemplate.SummarySpawner();
        view.summaryItemAnimation = RewardPopupTemplate.PopIn();
        page.SetActive(false);
    }

    /// <summary>The reward's own icon over its coin of the given diameter, the coin left showing as a rim.</summary>
    public static void Icon(SceneObject face, Awardable reward, float diameter)
    {
        var size = diameter * 0.86f;
        CurrencyIcons.Place(face, "Icon", 0f, (diameter - size) / 2f, size, CurrencyIcons.RewardIconName(reward));
    }

    /// <summary>A striped canopy with a scalloped hem and its lines gathering at the case's handle.</summary>
    private static Sprite PaintParachute() => CurrencyIconPainter.PaintShape("rank-up parachute", p =>
    {
        var centre = new Vector2(0.5f, 0.42f);
        var d = p - centre;
        var hem = 0.42f - 0.05f * MathF.Abs(MathF.Sin((p.X - 0.04f) / 0.92f * MathF.PI * 5f));
        if (p.Y >= hem && (d.X * d.X) / (0.48f * 0.48f) + (d.Y * d.Y) / (0.56f * 0.56f) <= 1f)
        {
            var stripe = (int)MathF.Floor((MathF.Atan2(d.Y, d.X) / MathF.PI) * 6f);
            var shade = 1f - 0.25f * (p.Y - 0.42f) / 0.56f;
            var baseColour = stripe % 2 == 0 ? new Color(0.93f, 0.27f, 0.25f, 1f) : new Color(1f, 0.97f, 0.92f, 1f);
            return baseColour with { R = baseColour.R * shade + 0.1f * (1 - shade), G = baseColour.G * shade, B = baseColour.B * shade };
        }
        // Four lines from the hem to the handle at the bottom centre.
        var handle = new Vector2(0.5f, 0f);
        foreach (var x in new[] { 0.06f, 0.3f, 0.7f, 0.94f })
        {
            var a = new Vector2(x, 0.4f);
            var ab = handle - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(p, a + ab * t) < 0.007f) return new Color(0.25f, 0.22f, 0.3f, 1f);
        }
        return null;
    }, 256);

    /// <summary>Sixteen rays from the centre, for the glow behind a showcased reward.</summary>
    private static Sprite PaintSunburst() => CurrencyIconPainter.PaintShape("rank-up sunburst", p =>
    {
        var d = p - new Vector2(0.5f, 0.5f);
        if (d.Length() > 0.5f) return null;
        var sector = (MathF.Atan2(d.Y, d.X) / MathF.PI + 1f) * 8f;
        return sector - MathF.Floor(sector) < 0.5f ? Color.White : null;
    }, 256);
}
