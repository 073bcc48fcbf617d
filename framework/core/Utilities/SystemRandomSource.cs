namespace Vantor;

/// <summary>
/// The default random source over the platform generator. Draws a whole step out of 2^24 so
/// that both 0 and the full range are reachable, which a plain [0, 1) draw never gives.
/// </summary>
public sealed class SystemRandomSource : IRandomSource
{
    private const int Steps = 1 << 24;
    private readonly Random random;

    public SystemRandomSource(Random? random = null)
    {
        this.random = random ?? Random.Shared;
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        var unit = random.Next(Steps + 1) / (float)Steps;
        return minInclusive + (maxInclusive - minInclusive) * unit;
    }
}
