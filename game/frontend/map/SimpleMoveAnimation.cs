using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Moves a rectangle's local position from one point to another in a set time, after a delay, once per frame.</summary>
public class SimpleMoveAnimation : BaseBehaviour
{
    public RectTransform? objectToMove;
    public Vector2 moveFrom, moveTo;

    /// <summary>Seconds of frame time the move takes.</summary>
    public float timeMoving = 1f;

    /// <summary>Seconds of frame time before the move starts.</summary>
    public float delay;

    private Routine? running;

    public event Action? OnAnimationOver;

    public bool isRunning => running is { IsRunning: true };

    public void Init(RectTransform? target, Vector2 from, Vector2 to, float time, float delayTime)
    {
        objectToMove = target;
        moveFrom = from;
        moveTo = to;
        timeMoving = time;
        delay = delayTime;
    }

    public void StartAnimation() => running = StartRoutine(Move());

    /// <summary>Stops a running move where it is; listeners hear that it is over.</summary>
    public void StopAnimation()
    {
        if (running is null) return;
        StopRoutine(running);
        running = null;
        OnAnimationOver?.Invoke();
    }

    private IEnumerator Move()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var elapsed = 0f;
        while (elapsed <= timeMoving)
        {
            var t = timeMoving > 0f ? Math.Clamp(elapsed / timeMoving, 0f, 1f) : 1f;
            Place(moveFrom + ((moveTo - moveFrom) * t));
            yield return null;
            elapsed += Engine.Time.DeltaTime;
        }
        Place(moveTo);
        running = null;
        OnAnimationOver?.Invoke();
    }

    private void Place(Vector2 position)
    {
        if (objectToMove is { } target && target.SceneObject.IsAlive) target.LocalPosition = new Vector3(position, 0f);
    }
}
