using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Counts the prize wheel's grants (one per spin, whatever it holds), heard from the awarder.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class WheelSpinsDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "WheelSpins";
    public const string WHEEL_REWARD_REASON_PREFIX = "wheelReward";

    /// <summary>The awarder listened to; none when there was no awarder service at creation.</summary>
    public IAwarder? _awardableService;

    public override void Initialize(string? argument)
    {
        if (!ServiceProvider.DefaultProvider.TryGetService<IAwarder>(out var awarder) || awarder is null) return;
        _awardableService = awarder;
        awarder.OnAwarded += OnAwarded;
    }

    public void SetValue(double value) => Restore(value);

    protected override void Unbind()
    {
        if (_awardableService is not null) _awardableService.OnAwarded -= OnAwarded;
        _awardableService = null;
    }

    private void OnAwarded(IReadOnlyList<Awardable> items, string? reason, string? source, string? transactionID)
    {
        if (!isDisposed && reason is not null && reason.StartsWith(WHEEL_REWARD_REASON_PREFIX, StringComparison.Ordinal)) value += 1;
    }
}
