using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Engine;
using Engine.UI;

namespace Vantor.UI;

/// <summary>
/// Bobs a transform along one axis on a sine wave around its resting position, every frame or after
/// every frame's updates. Disabling puts it back at rest.
/// </summary>
public class AnimationBob : BaseBehaviour
{
    public Transform? animTransform;
    public float duration = 2f;
    public float yChange = 20f;
    public float yOffset;
    public bool isX;
    public bool useAnchoredPosition;
    public bool useLateUpdate;
    public Vector2 originalPos;

    /// <summary>Seconds of bobbing so far; never reset, so re-enabling continues the wave.</summary>
    public float time;

    private Routine? bobbing;

    protected override void OnEnable()
    {
        if (animTransform is null)
        {
            animTransform = Transform;
            originalPos = new Vector2(animTransform.LocalPosition.X, animTransform.LocalPosition.Y);
        }
        if (!useLateUpdate) bobbing = StartRoutine(BobEveryFrame());
    }

    protected override void OnDisable()
    {
        StopRoutineInSlot(ref bobbing);
        if (animTransform is not null) animTransform.LocalPosition = new Vector3(originalPos, 0f);
    }

    protected override void OnLateUpdate()
    {
        if (useLateUpdate) Step();
    }

    private IEnumerator BobEveryFrame()
    {
        while (true)
        {
            Step();
            yield return null;
        }
    }

    /// <summary>One step of the wave.</summary>
    public void Step()
    {
        if (animTransform is null) return;
        var wave = MathF.Sin(time / duration * 2f * MathF.PI) * yChange;
        var rect = animTransform as RectTransform;
        var current = useAnchoredPosition && rect is not null
            ? rect.AnchoredPosition
            : new Vector2(animTransform.LocalPosition.X, animTransform.LocalPosition.Y);
        if (isX) current.X = originalPos.X + wave + yOffset;
        else current.Y = originalPos.Y + wave + yOffset;

        if (useAnchoredPosition && rect is not null) rect.AnchoredPosition = current;
        else animTransform.LocalPosition = new Vector3(current, animTransform.LocalPosition.Z);
        time += Time.DeltaTime;
    }
}
