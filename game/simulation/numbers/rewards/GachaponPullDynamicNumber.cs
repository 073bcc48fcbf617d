using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Counts gachapon pulls: the quantity of every draw expanded, 1 when it names none.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class GachaponPullDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "GachaponPull";

    public override void Initialize(string? argument) =>
        Observe(NumberMessages.GACHAPON_EXPANDED, parameters =>
            value += MessageParameters.Number(parameters, NumberMessages.PARAM_GACHAPON_QUANTITY) ?? 1);

    public void SetValue(double value) => Restore(value);
}
