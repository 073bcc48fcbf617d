using System.Collections;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Time = Engine.Time;

namespace Vantor;

/// <summary>
/// Moves a transform in world space from <see cref="initialPosition"/> to <see cref="finalPosition"/>
/// over <see cref="duration"/> seconds of game time, ending exactly on the final position.
/// </summary>
[Serializable]
public sealed class TranslateTransition : IUITransition
{
    public Transform? transform;
    public Vector3 initialPosition;
    public Vector3 finalPosition;
    public float duration;

    public IEnumerator PlayTransition()
    {
        if (transform is null) yield break;
        var elapsed = 0f;
        transform.Position = initialPosition;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var t = Math.Clamp(elapsed / duration, 0f, 1f);
            transform.Position = initialPosition + (finalPosition - initialPosition) * t;
        }
        transform.Position = finalPosition;
    }

    /// <summary>Height of the UI system's own canvas rectangle; 0 (logged) without one.</summary>
    public static float GetCanvasHeightInWorldUnits() => MasterCanvasRect()?.Height ?? 0f;

    public static float GetCanvasWidthInWorldUnits() => MasterCanvasRect()?.Width ?? 0f;

    private static Engine.Mathematics.Rect? MasterCanvasRect()
    {
        if (UISystem.exists && UISystem.instance!.GetComponent<Canvas>() is not null
            && UISystem.instance.SceneObject.GetRectTransform() is { } rect)
            return rect.WorldRect;
        Log.Error("Could not find master canvas");
        return null;
    }
}
