using Engine.Scenes;

namespace Engine.Assets;

/// <summary>
/// A load that completes in a later frame: <see cref="IsDone"/> turns true once the next frame has begun,
/// and only then is <see cref="Asset"/> given. Yield it from a routine to wait for it.
/// Outside a running engine the request is complete when made.
/// </summary>
public sealed class AssetLoadRequest<T> : CustomWait where T : class
{
    private readonly T? asset;
    private readonly FrameClock? clock;
    private readonly long frame;

    private AssetLoadRequest(T? asset, bool completed)
    {
        this.asset = asset;
        if (completed || SceneWorld.Current?.Clock is not { } current) return;
        clock = current;
        frame = current.FrameCount;
    }

    /// <summary>A request that completes at the start of the next frame of the runtime current now.</summary>
    public static AssetLoadRequest<T> NextFrame(T? asset) => new(asset, completed: false);

    /// <summary>A request that finished when it was made.</summary>
    public static AssetLoadRequest<T> Completed(T? asset) => new(asset, completed: true);

    public bool IsDone => clock is null || clock.FrameCount > frame;

    /// <summary>The loaded asset once done; null while loading and for a failed load.</summary>
    public T? Asset => IsDone ? asset : null;

    public override bool KeepWaiting => !IsDone;
}
