namespace Engine.Mathematics;

/// <summary>
/// A uniform random source. <see cref="Shared"/> is the game's common generator; tests reseed it or
/// replace it (a subclass can script the values it returns).
/// </summary>
public class UniformRandom
{
    // Value is k / Steps for k in 0..Steps, so both 0 and 1 can come up.
    private const int Steps = 1 << 24;

    private Random random;

    public UniformRandom() => random = new Random();

    public UniformRandom(int seed) => random = new Random(seed);

    public static UniformRandom Shared { get; set; } = new();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public virtual float Value => (float)random.NextInt64(0, Steps + 1) / Steps;

    /// <summary>A float between a and b, both ends included; the bounds may come in either order.</summary>
    public virtual float Range(float a, float b)
    {
        var t = Value;
        // The two-product form gives exactly a at t = 0 and exactly b at t = 1, and cannot overflow b - a.
        return a * (1f - t) + b * t;
    }

    /// <summary>An integer from a (included) to b (excluded). Equal bounds give a; reversed bounds give (b, a].</summary>
    public virtual int Range(int a, int b)
    {
        if (a == b) return a;
        return a < b
            ? (int)random.NextInt64(a, b)
            : (int)(a - random.NextInt64(0, (long)a - b));
    }
}
