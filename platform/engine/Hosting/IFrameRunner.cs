using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>Runs one whole engine frame; hosts call it once per frame with their input and renderer.</summary>
public interface IFrameRunner
{
    void RunFrame(in FrameInput input, IRenderer renderer);

    /// <summary>The host has shown the frame <see cref="RunFrame"/> last drew (after its present; headless, after the frame).</summary>
    void FrameShown() { }

    /// <summary>
    /// A loading screen is up whose look hardly changes from one frame to the next: a host whose frames
    /// are costly to show may run some without drawing or showing them (<see cref="FrameInput.Unseen"/>),
    /// so the loading behind the screen is not held up by presents.
    /// </summary>
    bool ShowsLoadingScreen => false;

    /// <summary>Set when the game asked to quit; hosts stop their loop.</summary>
    bool QuitRequested { get; }
}
