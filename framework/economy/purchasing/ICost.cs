namespace Vantor;

/// <summary>A price. Each kind of cost is paid by its own processor; every cost can be cloned.</summary>
[PolymorphicData]
public interface ICost : ICloneable
{
}
