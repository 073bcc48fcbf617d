namespace Vantor;

/// <summary>A uniform random source whose draws can land on either end of the range.</summary>
public interface IRandomSource
{
    /// <summary>A value drawn uniformly from [min, max], both ends possible.</summary>
    float Range(float minInclusive, float maxInclusive);
}
