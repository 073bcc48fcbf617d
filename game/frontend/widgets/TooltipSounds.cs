using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>The sound cues of a tooltip opening and closing, shared by every tooltip that plays them.</summary>
public static class TooltipSounds
{
    public const string Open = "{3f6a1c52-7d0e-4b8a-9c1e-2a4f5b6c7d81}";
    public const string Close = "{8b2d4e6f-1a3c-4e5b-8d7f-9c0b1a2e3f42}";

    public static void Play(string eventID)
    {
        if (ServiceProvider.DefaultProvider.TryGetService<IUISoundPlayer>(out var sounds)) sounds!.PlaySound(eventID);
    }
}
