using System.Globalization;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// What the current airport's facilities would make over a span within the vault, at least 1;
/// taken once, when the number is created. The argument is the span as the invariant culture
/// writes it ("1.02:00:00" is a day and two hours); an unreadable text is a span of zero.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class OfflineCashDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "OfflineCash";

    public TimeSpan span;

    public override void Initialize(string? argument)
    {
        span = TimeSpan.TryParse(argument, CultureInfo.InvariantCulture, out var parsed) ? parsed : TimeSpan.Zero;
        var produced = currentAirport?.SimulateProduce(span.TotalSeconds, false) ?? 0;
        value = Math.Max(1, produced);
    }

    public void SetValue(double value) => Restore(value);
}
