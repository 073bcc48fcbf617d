using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>A renderer's GPU copy of an engine texture, kept in <see cref="Engine.Assets.Texture.BackendHandle"/>.</summary>
internal sealed class UploadedTexture(RaylibRenderer owner, Texture2D handle, int version)
{
    public RaylibRenderer Owner { get; } = owner;
    public Texture2D Handle { get; } = handle;
    public int Version { get; set; } = version;
}
