using Engine;

namespace Orvia.Frontend;

/// <summary>Paces a refresh: asked once per frame, it answers true on the first ask and then once per duration.</summary>
public class CooldownTracker
{
    /// <summary>Seconds since the last true answer; the largest float until first asked.</summary>
    public float elapsedTime = float.MaxValue;

    public bool IsCooled(float duration)
    {
        if (elapsedTime == float.MaxValue)
        {
            elapsedTime = 0f;
            return true;
        }
        var e = elapsedTime + Time.DeltaTime;
        if (e >= duration)
        {
            elapsedTime = 0f;
            return true;
        }
        elapsedTime = e;
        return false;
    }
}
