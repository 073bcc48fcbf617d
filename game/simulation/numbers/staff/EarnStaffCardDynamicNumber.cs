using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Counts the staff cards earned of a card, or of the cards usable at a facility (any card when
/// neither is named), at the airport being played; it follows the player to each airport switched to.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class EarnStaffCardDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "EarnStaffCard";

    public HashedString? specificFacility;
    public HashedString? specificStaff;
    public Wallet<HashedString>? staffCardWallet;

    public override void Initialize(string? argument)
    {
        var arguments = NumberArguments.Parse(argument);
        specificFacility = arguments.GetText(ARG_FACILITY);
        specificStaff = arguments.GetText(ARG_STAFF);
        Bind();
        Observe(NumberMessages.CHANGING_AIRPORT, Unbind);
        Observe(NumberMessages.CHANGED_AIRPORT, () =>
        {
            Unbind();
            Bind();
        });
    }

    public void SetValue(double value) => Restore(value);

    protected override void Unbind()
    {
        if (staffCardWallet is not null) staffCardWallet.onCurrencyAdded -= OnCardsAdded;
        staffCardWallet = null;
    }

    private void Bind()
    {
        staffCardWallet = currentAirport?.staffCardWallet;
        if (staffCardWallet is not null) staffCardWallet.onCurrencyAdded += OnCardsAdded;
    }

    private void OnCardsAdded(Wallet<HashedString> _, HashedString staffID, double delta)
    {
        if (isDisposed || !(delta > 0)) return;
        if (specificStaff is not null && staffID != specificStaff) return;
        if (specificFacility is not null && !StaffArguments.UsableAt(StaffArguments.GameplayWorkerModel(staffID), specificFacility)) return;
        value += delta;
    }
}
