/*
 * Assembles the popup's object tree in code and hands its parts to the WelcomeBackPopup view,
 * which does the work once the tree is live. Build starts from an inactive root, adds the view,
 * creates the parts from back to front, wires the clicks and only then activates the root. Labels
 * that depend on the player's absence are created empty, and the view's RefreshLabels fills them.
 * The view also switches between the bonus buttons and the bonus banner through the roots assigned
 * here.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.PopupCardLayout;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds the welcome-back popup: a title band, the time away, the vault's fill bar with its "full"
/// pill, one row per currency earned, the bonus buttons (×2 for a video, ×3 for diamonds) or the
/// bonus banner once one is taken, and the collect button.
/// </summary>
public static class WelcomeBackPopupTemplate
{
    /// <summary>
    /// Positions below are offsets inside this card; Width - 80 leaves a margin of 40 on both
    /// sides.
    /// </summary>
    public const float Width = 480, Height = 720, Top = 120;

    public static void Register(TemplateRegistry templates)
    {
        // Build is passed as a factory, so its captions are localized when a popup is built and
        // not at registration.
        templates.Register(UITemplatePath.Of(UIConstants.popup_welcome_back), Build);
        Firework.Register(templates);
    }

    private static string Loc(string key) => LocalizationSystem.localizer.Localize(key);

    public static SceneObject Build()
    {
        var root = Root(UIConstants.popup_welcome_back);
        var view = root.AddComponent<WelcomeBackPopup>();
        // The first child, so that when the popup goes the pool is torn down before the bursts it lent out.
        var pool = UIObject.Create("Firework Pool", root).AddComponent<ObjectPoolWeakReference>();
        // The pool finds its burst by this path, which is why Register also registers the
        // firework.
        pool.poolPrefab = Firework.ASSET_PATH;
        view.fireworkPool = pool;
        view.registerBackAction = true;
        view.backAction = UIEntityView.BackAction.doNothing;
        var card = Card(root, Top, Width, Height, CardBottom, CardTop);

        var band = Band(card, Width, 96, BandBottom, 34);
        Box("Band Light", band, 10, 6, Width - 20, 40, BandTop, 20);
        // As large as the card but drawn before the title, so the bursts go off behind its letters, never over them.
        view.FireworkContainer = ScreenLayout.Stretch("Fireworks", band, bottom: -(Height - 96)).RequireRectTransform();
        // The shadow sits 2 right of the title and 4 below it, and is created first so that the
        // title draws over it.
        Text("Title Shadow", band, 2, 22, Width, 60, Loc("welcome_back/title"), 36, Color.Black.WithAlpha(0.25f), bold: true);
        Text("Title", band, 0, 18, Width, 60, Loc("welcome_back/title"), 36, Color.White, bold: true);

        view.offlineTimeLabel = new AnyTextLabel(Text("Time Away", card, 20, 110, Width - 40, 40, "", 24, Ink, bold: true));

        // The vault: how full the absence made it.
        Text("Vault Caption", card, 40, 156, 200, 30, Loc("welcome_back/vault"), 18, Muted, alignment: TextHorizontalAlignment.Left);
        Box("Vault Track", card, 40, 188, Width - 80, 26, Track, 13);
        // Inset by 3 on each side of the track. RefreshLabels sets the fill amount through
        // VaultFill: 4 hours away with a capacity of 8 gives 0.5, and longer absences stop at 1.
        view.offlineCapacityFillImage = At("Vault Fill", card, 43, 191, Width - 86, 20).With<Image>(i =>
        {
            i.Sprite = BoostScreenIcons.White;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.Color = Fill;
            i.CornerRadius = 10;
            i.RaycastTarget = false;
        }).GetComponent<Image>();
        // The x works out at 210, so the pill's right edge lines up with the track's at 440.
        // StartSequence shows it only when the time away reaches the capacity.
        var full = At("At Capacity", card, Width - 40 - 230, 222, 230, 34);
        full.With<Image>(i => { i.Color = Full; i.CornerRadius = 17; i.RaycastTarget = false; });
        view.atCapacityLabel = new AnyTextLabel(Text("Label", full, 0, 0, 230, 34, "", 16, Color.White, bold: true));
        view.atCapacityRoot = full;

        Text("Earned Caption", card, 40, 266, Width - 80, 30, Loc("welcome_back/earned"), 18, Muted, alignment: TextHorizontalAlignment.Left);
        // Rows are 62 high and start 72 apart, which leaves gaps of 10.
        view.cashRewardWidget = Row(card, "Cash", 300, "cash");
        view.customerRewardWidget = Row(card, "Customers", 372, "customer");
        view.upgradeCurrencyRewardWidget = Row(card, "Upgrade", 444, "upgrade");
        // The whole row is the root, so StartSequence can hide it when no upgrade currency was
        // earned or its auto-claim is off. As the last row, it leaves no hole between the others.
        view.upgradeCurrencyRoot = view.upgradeCurrencyRewardWidget.SceneObject;

        // The bonus, once taken, replaces the buttons.
        var bonus = At("Bonus Reward", card, 40, 528, Width - 80, 76).With<Image>(i => { i.Color = Cash.WithAlpha(0.22f); i.CornerRadius = 22; i.RaycastTarget = false; });
        Text("Bonus Caption", bonus, 20, 0, 190, 76, Loc("welcome_back/bonus"), 20, Cash, bold: true, alignment: TextHorizontalAlignment.Left);
        Coin("Bonus Coin", bonus, 210, 17, 42, "cash");
        view._bonusCashLabel = new AnyTextLabel(Text("Bonus Cash", bonus, 262, 0, 130, 76, "", 28, Color.White, bold: true, alignment: TextHorizontalAlignment.Left));
        view._bonusRewardRoot = bonus;
        // Hidden until MultiplyOfflineEarnings credits a bonus, shows this banner and hides the
        // buttons.
        bonus.SetActive(false);

        // Starts 4 above the banner, and the buttons start 4 down, so both occupy 528 to 604 and
        // the swap moves nothing.
        var buttons = At("Bonus Buttons", card, 0, 524, Width, 84);
        // BuyDiamondBonus refuses unless this root is active, so hiding it after a bonus also
        // blocks a late confirmation from charging diamonds.
        view._bonusButtonsRoot = buttons;
        view.adWatchButton = PillButton("Watch Ad", buttons, 30, 4, 200, 76, AdButton, "", 24, out var watchLabel);
        watchLabel.Text = Loc("welcome_back/watch_x2");
        // Moves the caption right to make room for the video mark, which ends at 52.
        watchLabel.SceneObject.RequireRectTransform().AnchoredPosition += new Vector2(16, 0);
        At("Video Mark", view.adWatchButton.SceneObject, 18, 22, 34, 34).With<Image>(i => { i.Sprite = BoostScreenIcons.Play; i.PreserveAspect = true; i.RaycastTarget = false; });
        view.adWatchButton.OnClick.AddListener(view.OnWatchAdClick);
        view._diamondPayButton = PillButton("Pay Diamonds", buttons, 250, 4, 200, 76, DiamondButton, Loc("welcome_back/diamonds_x3"), 24, out var diamondCaption);
        // Positive y is up here, unlike the top offsets: the caption rises by 12 to clear the coin
        // and price below it.
        diamondCaption.SceneObject.RequireRectTransform().AnchoredPosition += new Vector2(0, 12);
        Coin("Diamond", view._diamondPayButton.SceneObject, 66, 46, 24, "diamonds");
        // Stays empty when ReadDiamondCost finds no price; StartSequence then hides the button
        // where bonuses are offered.
        view._diamondCostLabel = new AnyTextLabel(Text("Cost", view._diamondPayButton.SceneObject, 94, 44, 80, 26, "", 20, Color.White, bold: true, alignment: TextHorizontalAlignment.Left));
        view._diamondPayButton.OnClick.AddListener(view.OnPayDiamondsForBonusClick);

        var remover = At("Ad Remover Bonus", card, 40, 612, Width - 80, 28);
        Text("Label", remover, 0, 0, Width - 80, 28, Loc("welcome_back/ad_remover_bonus"), 16, Fill, bold: true);
        view._adRemoverBonusNotificationRoot = remover;

        var collect = PillButton("Collect", card, 110, Height - 84, Width - 220, 66, Collect, Loc("welcome_back/collect"), 28, out _);
        // Collecting grants nothing more: the view flies the credited earnings as animation only,
        // then despawns the popup.
        collect.OnClick.AddListener(view.FlyRewardsAndDespawn);

        // Must come after the wiring above, because the view's start sequence writes to these
        // labels and roots.
        root.SetActive(true);
        // Shown after the popup has settled: the ad-remover note and one round of fireworks.
        view.SpawnBonusNotificationIfAdRemover();
        // SpawnFireworks reads both values as it runs, so they replace the view's defaults of 10
        // and 1.5 seconds: three bursts, at about 0, 0.4 and 0.8 seconds.
        view.FireworkCount = 3;
        view.FireworkDelay = 0.4f;
        return root;
    }

    /// <summary>
    /// Builds one earnings row. The name also forms the localization key, so "Cash" reads
    /// "welcome_back/cash", while currency only picks the icon; the amount stays empty until the
    /// view calls Initialize.
    /// </summary>
    private static RewardAmountView Row(SceneObject card, string name, float top, string currency)
    {
        // The colour needs its class name, since plain Row means this method here.
        var row = At(name + " Row", card, 40, top, Width - 80, 62).With<Image>(i => { i.Color = WelcomeBackPalette.Row; i.CornerRadius = 20; i.RaycastTarget = false; });
        var view = row.AddComponent<RewardAmountView>();
        Coin(name + " Icon", row, 14, 9, 44, currency);
        Text("Name", row, 72, 0, 160, 62, LocalizationSystem.localizer.Localize("welcome_back/" + name.ToLowerInvariant()), 20, Muted, alignment: TextHorizontalAlignment.Left);
        // Starts at 210 and is 170 wide, so the right-aligned figure ends 20 short of the row's
        // edge at 400.
        view.amountLabel = Text("Amount", row, Width - 80 - 190, 0, 170, 62, "", 28, Color.White, bold: true, alignment: TextHorizontalAlignment.Right);
        return view;
    }
}
