using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>Builds <c>popup_rank_up</c>: a sunburst backdrop, the newspaper page with the new rank, the new staff, the reward luggage and its showcase, the rewards summary, the event milestone bar and the continue button, under a black shade.</summary>
public static class RankUpTemplate
{
    public static SceneObject Build()
    {
        var root = UIObject.Create(UIConstants.popup_rank_up);
        root.RequireRectTransform().Stretch();
        var view = root.AddComponent<RankUpPopup>();
        // The back key is the reward reveal's: once a reward is on show it moves on like a tap, and it never closes the popup.
        view.backAction = Vantor.UIEntityView.BackAction.custom;
        view.registerBackAction = true;
        // The first child, so that when the popup goes the pool is torn down after its bursts came back.
        var pool = UIObject.Create("Firework Pool", root).AddComponent<Vantor.UI.ObjectPoolWeakReference>();
        pool.poolPrefab = Firework.ASSET_PATH;
        view.fireworkPool = pool;
        var content = Stretch("Content", root);
        view.mainCanvasGroup = content.AddComponent<CanvasGroup>();

        // A tap anywhere advances the presentation.
        var tap = Stretch("Tap Catcher", content);
        var tapImage = tap.AddComponent<Image>();
        tapImage.Color = Color.FromBytes(10, 20, 50, 200);
        var tapButton = tap.AddComponent<Button>();
        tapButton.TargetGraphic = tapImage;
        tapButton.Colors = ColorBlock.Default with { Pressed = Color.White, Highlighted = Color.White };
        tapButton.OnClick.AddListener(view.Advance);
        // A glow of soft rings behind the newspaper.
        for (var i = 0; i < 5; i++)
        {
            var d = 760f - i * 130f;
            Circle(content, $"Glow {i + 1}", 0f, 420f - d / 2f, d, Color.FromBytes(255, 210, 110, (byte)(18 + i * 10)));
        }
        // Fireworks burst behind the header and the pages, so they frame the news and never cover it.
        view.fireworkContainer = Place("Fireworks", content, 0f, 60f, 540f, 560f);
        view.rankUpHeader = Text(Place("Header", content, 0f, 90f, 500f, 70f), "", GameFonts.Title, 44f, P.PipOn);

        var paper = Place("Newspaper", content, 0f, 200f, 420f, 440f);
        view.newspaperPage = paper;
        Panel(Stretch("Paper Shadow", paper, -4f, -4f, 8f, -10f), Color.FromBytes(0, 0, 0, 90), 8f);
        Panel(paper, P.Newspaper, 8f);
        Text(Place("Masthead", paper, 0f, 14f, 380f, 44f), "THE DAILY RUNWAY", GameFonts.Title, 30f, P.Ink);
        Panel(Place("Rule", paper, 0f, 62f, 380f, 4f), P.Ink, 0f);
        view.newspaperHeader = Text(Place("Headline", paper, 0f, 74f, 380f, 80f), "", GameFonts.Title, 28f, P.Ink);
        view.newspaperHeader.WordWrap = true;
        var badge = Place("Rank Badge", paper, 0f, 160f, 150f, 150f);
        Panel(badge, P.LevelFill, 75f);
        Circle(badge, "Rank Inner", 0f, 12f, 126f, Color.FromBytes(255, 210, 90));
        view.newRankLabel = Text(Stretch("Rank", badge), "", GameFonts.Title, 72f, Color.White);
        RankUpNewspaperArt.Build(paper, 322f);
        Text(Place("Tap Hint", paper, 0f, 404f, 380f, 30f), OwnedFacilityView.Localize("rank_up/tap_to_continue"), GameFonts.Body, 17f, Color.FromBytes(120, 110, 90));

        NewStaffPage(view, content);
        RankUpRewardsArt.Build(view, content);
        RankUpMilestoneArt.Build(view, content);

        var close = Place("Continue Button", content, 0f, 700f, 300f, 72f);
        view.closeButton = close;
        RaisedButton(close, P.Claim, Color.FromBytes(140, 240, 150), 26f).OnClick.AddListener(view.OnContinuePressed);
        view.continueLabel = Text(Stretch("Label", close), "", GameFonts.Title, 28f, Color.White);

        // The reward popup's showcase timeline, without its luggage: the skydive is drawn by the popup itself.
        view.animator = root.AddComponent<Engine.Animation.Animator>();
        view.animator.Controller = RewardPopupTemplate.CreateShowcaseAnimator("Rank Up Rewards");
        view.summarizeSingleItems = true;

        var helper = root.AddComponent<RankUpHelper>();
        helper.popup = view;
        view.helper = helper;

        var shade = Stretch("Intro Shade", root);
        view.introShade = Panel(shade, Color.Black with { A = 0f }, 0f);
        return root;
    }

    /// <summary>What a reward names: its first component, less any "@airport" suffix ("cash", a member's id).</summary>
    public static string RewardComponent(Vantor.Awardable reward)
    {
        var component = reward.components is { Length: > 0 } c ? c[0] ?? "" : "";
        var at = component.IndexOf('@');
        return at >= 0 ? component[..at] : component;
    }

    /// <summary>A reward's coin colour: the currency's own, violet for staff cards and crates.</summary>
    public static Color RewardColour(string? kind, string component) => kind != "currency" ? P.Milestone : component switch
    {
        "cash" => P.Cash,
        "customer" => P.Customers,
        "upgrade" => P.LevelFill,
        "diamonds" => Color.FromBytes(60, 200, 230),
        _ => Color.FromBytes(120, 130, 150),
    };

    /// <summary>The staff phase: a title and a row of job cards that land one after the other.</summary>
    private static void NewStaffPage(RankUpPopup view, SceneObject content)
    {
        var page = Place("New Staff Page", content, 0f, 220f, 480f, 400f);
        view.newStaffPage = page;
        Text(Place("Title", page, 0f, 0f, 460f, 50f), OwnedFacilityView.Localize("rank_up/new_staff"), GameFonts.Title, 30f, Color.White);
        view.newStaffContainer = Place("Cards", page, 0f, 70f, 480f, 240f);
        view.newStaffTemplate = JobCard;
        Text(Place("Tap Hint", page, 0f, 350f, 460f, 30f), OwnedFacilityView.Localize("rank_up/tap_to_continue"), GameFonts.Body, 18f, Color.FromBytes(220, 230, 245));
        view.deleteIfNoStaffUnlocks.Add(page);
        page.SetActive(false);
    }

    /// <summary>A job card: the member's staff card, newly unlocked, with the job it comes to do.</summary>
    public static SceneObject JobCard(SceneObject parent, WorkerModel worker, int index, int count)
    {
        var s = 140f / StaffCardTemplate.Width;
        var card = Place($"Job Card {index + 1}", parent, RankUpPopup.JobCardX(index, count, 150f), index / 3 * 12f, 140f, StaffCardTemplate.Height * s);
        var view = StaffCardTemplate.Fill<RankUpNewStaffView>(card, s);
        StaffCardTemplate.HideQuantity(card);
        view.obfuscationBehaviour = StaffCardView.ObfuscationBehaviour.dontObfuscate;
        view.newContentBehaviour = StaffCardView.NewContentBehaviour.hidden;
        var job = OwnedFacilityView.Localize(worker.staffType == StaffType.manager ? "rank_up/new_manager" : "rank_up/new_worker");
        var pill = Place("Job", card, 0f, StaffCardTemplate.Height * s + 6f, 110f, 28f);
        Panel(pill, StaffAvatarView.ColourOf(worker), 14f);
        Text(Stretch("Job Label", pill), job, GameFonts.Title, 14f, Color.White);
        // Where the member comes to work, under the job.
        view.generatorIcon = GeneratorIconTemplate.Build(card, 0f, StaffCardTemplate.Height * s + 40f, 140f, 28f);
        view.Initialize(worker.id);
        return card;
    }
}
