using Engine.Mathematics;

namespace Vantor.Tests.Support;

/// <summary>Answers every float draw with the next scripted value, ignoring the range, and records the ranges asked for.</summary>
internal sealed class ScriptedRandomSource(params float[] draws) : UniformRandom
{
    private int next;

    public List<(float Min, float Max)> Requests { get; } = [];

    public override float Range(float a, float b)
    {
        Requests.Add((a, b));
        return draws[next++ % draws.Length];
    }
}
