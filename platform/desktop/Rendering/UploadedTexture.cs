using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// A renderer's GPU copy of an engine texture, kept in <see cref="Engine.Assets.Texture.BackendHandle"/>.
/// It holds the engine texture weakly, so the renderer can tell when nothing can draw it any more.
/// </summary>
internal sealed class UploadedTexture(RaylibRenderer owner, Texture2D handle, int version, Engine.Assets.Texture source)
{
    private readonly WeakReference<Engine.Assets.Texture> source = new(source);

    public RaylibRenderer Owner { get; } = owner;

    public bool SourceAlive => source.TryGetTarget(out _);

    /// <summary>The engine texture's name while it lives; "" once it was collected.</summary>
    public string SourceName => source.TryGetTarget(out var texture) ? texture.Name : "";

    /// <summary>The engine texture's own pixel bytes while it lives; 0 once it was collected.</summary>
    public long SourceBytes => source.TryGetTarget(out var texture) ? texture.HeldPixelBytes : 0;

    /// <summary>Drops the engine texture's memory copy again if a reader had it made again since the upload.</summary>
    public void ReleaseSourcePixels()
    {
        if (source.TryGetTarget(out var texture) && texture.Version == Version) texture.ReleasePixels();
    }

    public Texture2D Handle { get; } = handle;
    public int Version { get; set; } = version;
}
