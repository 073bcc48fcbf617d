namespace Orvia;

/// <summary>The base of a producer's rank rows.</summary>
public abstract class GeneratorRankModel
{
}
