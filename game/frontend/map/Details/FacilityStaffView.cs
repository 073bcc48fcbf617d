using Engine.Scenes;
using Engine.UI;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// A staff slot on a facility: the member's avatar, name and rank, with markers shown exactly while the
/// member can be upgraded. It follows upgrades, the member's cards and the airport's upgrade currency.
/// </summary>
public class FacilityStaffView : BaseBehaviour, IMessageObserver
{
    public StaffAvatarView? avatar;
    public Label? nameLabel, rankLabel;
    public List<SceneObject> canUpgradeRoot = [];

    public WorkerModel? staffModel { get; private set; }

    private AirportController? listenedAirport;
    private bool listeningToWallet;

    /// <summary>Shows the member, never forced unlocked, and starts following what can change its markers.</summary>
    public void Initialize(WorkerModel? worker)
    {
        staffModel = worker;
        avatar?.Initialize(worker);
        Messenger.RegisterObserver(FacilityDetailsPopup.MESSAGE_WORKER_UPGRADED, this, Refresh);
        listenedAirport = GameState.current.currentAirport;
        if (listenedAirport is not null) listenedAirport.staffCardWallet.onCurrencyUpdated += OnStaffCardsChanged;
        GameState.current.wallet.onCurrencyUpdated += OnWalletChanged;
        listeningToWallet = true;
        Refresh();
    }

    public void OnStaffCardsChanged(Wallet<HashedString> wallet, HashedString key, double amount)
    {
        if (key == staffModel?.id) Refresh();
    }

    public void OnWalletChanged(Wallet<HashedString> wallet, HashedString key, double amount)
    {
        if (key == GameState.current.currentAirport?.model?.upgradeCurrency) Refresh();
    }

    /// <summary>A tap on a hired member opens their details, where they train; one not hired yet has none.</summary>
    public void OpenDetails()
    {
        if (staffModel?.id is not { } id || (GameState.current.currentAirport?.GetWorkerRank(id) ?? -1) < 0) return;
        UISystem.instance?.Spawn(UIConstants.popup_staff_details, new SmartDictionary { ["workerModel"] = staffModel });
    }

    public bool CanUpgrade() => staffModel?.id is { } id && GameState.current.CanUpgradeWorker(id.originalString);

    public void Refresh()
    {
        if (staffModel is { } worker)
        {
            if (nameLabel is not null) nameLabel.Text = LocalizationSystem.localizer.Localize(worker.nameLocalizationKey ?? worker.id?.originalString ?? "");
            var rank = GameState.current.currentAirport?.GetWorkerRank(worker.id!) ?? -1;
            var numbers = new NumberReplacer { ["rank"] = rank + 1 };
            if (rankLabel is not null)
                rankLabel.Text = LocalizationSystem.localizer.Localize(rank >= 0 ? "facility_details_popup/staff_rank" : "facility_details_popup/staff_not_hired", numbers);
        }

        var upgradable = CanUpgrade();
        foreach (var marker in canUpgradeRoot) marker.SetActive(upgradable);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        if (listenedAirport is not null) listenedAirport.staffCardWallet.onCurrencyUpdated -= OnStaffCardsChanged;
        if (listeningToWallet) GameState.current.wallet.onCurrencyUpdated -= OnWalletChanged;
        listeningToWallet = false;
        canUpgradeRoot.Clear();
        base.OnDestroy();
    }
}
