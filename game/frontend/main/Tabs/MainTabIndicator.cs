using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The main/map tab's badge: the number of things to do on the screen shown (finished goals on the
/// main screen, affordable map items on the map), with a pip when only the other screen has some.
/// Hidden until its first message: creation only draws the empty badge.
/// </summary>
public class MainTabIndicator : UIIndicator
{
    public const string COUNT_LOCALIZATION_KEY = "shorten_number_int";
    public const string PARAM_NUMBER = "number";

    public SceneObject? pipIndicator;
    public AnyTextLabel? countText;
    public TextReplacer textReplacer = new();
    public ShortNumberReplacer shortNumberReplacer = new();
    public MessageListener? refreshFunc;
    public bool showingMain = true;
    public int countToShow;

    public bool ShowPip { get; protected set; }

    private Wallet<HashedString>? subscribedWallet;
    private readonly ShortNumberText shownCount = new(decimals: 2, wholeWithoutName: true);

    /// <summary>The purchase processor's keyed wallet, which the airport's cash lives in; none without it.</summary>
    protected static Wallet<HashedString>? wallet =>
        VirtualCurrencyPurchaseProcessor.exists ? VirtualCurrencyPurchaseProcessor.instance!.wallet as Wallet<HashedString> : null;

    public override void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
    {
        base.RegisterObservers(observer, refreshFunc);
        Messenger.RegisterObserver(MainScreenView.MESSAGE_MAIN_SCREEN_CHANGED, observer, UpdateCounter);
        Messenger.RegisterObserver(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, observer, OnContentUnlocked);
        Messenger.RegisterObserver(GoalController.MESSAGE_GOAL_COMPLETED, observer, OnContentUnlocked);
        Messenger.RegisterObserver(GoalController.MESSAGE_GOAL_CLAIMED, observer, OnContentUnlocked);
        Messenger.RegisterObserver(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT, observer, refreshFunc);
        Messenger.RegisterObserver(MapSlidePopup.MESSAGE_UPGRADED_ITEM_ON_MAP, observer, OnContentUnlocked);
        InitialwalletSetup(refreshFunc);
        areListenersRegistered = true;
    }

    /// <summary>Keeps the refresh and, while the map shows, follows the wallet's cash.</summary>
    public virtual void InitialwalletSetup(MessageListener refreshFunc)
    {
        this.refreshFunc = refreshFunc;
        if (!showingMain) FollowWallet(true);
    }

    public virtual void OnContentUnlocked() => Refresh();

    /// <summary>"mainScrenChanged": the screen shown changed; the wallet is followed only while the map shows.</summary>
    public virtual void UpdateCounter(SmartDictionary arguments)
    {
        showingMain = arguments.GetValue(MainScreenView.PARAM_SHOW_MAIN, false);
        FollowWallet(!showingMain);
        Refresh();
    }

    public virtual void SetCounterToShow()
    {
        ShowPip = false;
        if (showingMain)
        {
            countToShow = MainTabCounts.CountGoalCompleted();
            if (countToShow == 0) ShowPip = MainTabCounts.GetUnlockeableUpgradeableCount() > 0;
        }
        else
        {
            countToShow = MainTabCounts.GetUnlockeableUpgradeableCount();
            if (countToShow == 0) ShowPip = MainTabCounts.CountGoalCompleted() > 0;
        }
    }

    public override void Refresh()
    {
        SetCounterToShow();
        if (countToShow > 0 && countText)
        {
            // Refreshed at every cash change while the map shows; the badge's text is made again only when its count changes.
            shortNumberReplacer[PARAM_NUMBER] = countToShow;
            countText!.SetText(shownCount.Write(COUNT_LOCALIZATION_KEY, countToShow, 0, shortNumberReplacer, textReplacer));
        }
        if (indicatorRoot is not null && indicatorRoot.IsAlive) indicatorRoot.SetActive(ShouldShow());
        if (pipIndicator is not null && pipIndicator.IsAlive) pipIndicator.SetActive(ShowPip);
    }

    public override bool ShouldShow() => countToShow > 0;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        FollowWallet(false);
    }

    private void FollowWallet(bool follow)
    {
        if (subscribedWallet is not null) subscribedWallet.onCurrencyUpdated -= OnWalletUpdated;
        subscribedWallet = follow ? wallet : null;
        if (subscribedWallet is not null) subscribedWallet.onCurrencyUpdated += OnWalletUpdated;
    }

    private void OnWalletUpdated(Wallet<HashedString> changed, HashedString currency, double delta)
    {
        if (GameState.current?.currentAirport?.generatorCurrency == currency) Refresh();
    }
}
