namespace Vantor.Tests.Support;

/// <summary>Answers every draw with the next scripted value, ignoring the range, and records the ranges asked for.</summary>
internal sealed class ScriptedRandomSource(params float[] draws) : IRandomSource
{
    private int next;

    public List<(float Min, float Max)> Requests { get; } = [];

    public float Range(float minInclusive, float maxInclusive)
    {
        Requests.Add((minInclusive, maxInclusive));
        return draws[next++ % draws.Length];
    }
}
