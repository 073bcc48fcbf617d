/*
 * Adapts a caller's condition to CustomWait by negating it.
 */
namespace Engine.Scenes;

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomWait
{
    /// <summary>
    /// Null throws at construction, not at the first KeepWaiting read.
    /// </summary>
    private readonly Func<bool> condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => !condition();
}
