using System.Globalization;

namespace Vantor;

/// <summary>A fixed number written in the argument with the invariant culture; no argument gives 0.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class ConstantNumber : DynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "Constant";

    public override void Initialize(string? argument) => value = Convert.ToDouble(argument, CultureInfo.InvariantCulture);
}
