using Engine.Mathematics;

namespace Orvia.Tests.Support;

/// <summary>Answers each draw of the shared generator with the next scripted value, in a loop; restores the old one when disposed.</summary>
public sealed class ScriptedRandom : UniformRandom, IDisposable
{
    private readonly float[] draws;
    private readonly UniformRandom previous = Shared;
    private int next;

    public ScriptedRandom(params float[] draws)
    {
        this.draws = draws;
        Shared = this;
    }

    public int DrawCount => next;

    public override float Value => draws[next++ % draws.Length];

    public void Dispose() => Shared = previous;
}
