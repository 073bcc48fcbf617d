using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>Runs one whole engine frame; hosts call it once per frame with their input and renderer.</summary>
public interface IFrameRunner
{
    void RunFrame(in FrameInput input, IRenderer renderer);

    /// <summary>The host has shown the frame <see cref="RunFrame"/> last drew (after its present; headless, after the frame).</summary>
    void FrameShown() { }

    /// <summary>Set when the game asked to quit; hosts stop their loop.</summary>
    bool QuitRequested { get; }
}
