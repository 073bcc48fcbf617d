namespace Engine.Desktop.Rendering;

/// <summary>
/// What the window's renderer holds for the game, counted from its own lists when asked (nothing is counted
/// per frame). A software renderer keeps every texture in system memory, so these bytes are resident.
/// </summary>
/// <param name="Textures">Renderer copies of engine textures (sprites, painted icons, gradients).</param>
/// <param name="TextureBytes">Their texels, 4 bytes each.</param>
/// <param name="TextureSources">Engine textures behind those copies that are alive and still hold their pixels (those that can make them again drop them once uploaded).</param>
/// <param name="TextureSourceBytes">Those pixels, which stay in the managed heap beside the renderer's copy.</param>
/// <param name="GlyphPages">Textures the glyph atlases are packed onto.</param>
/// <param name="GlyphPageBytes">Their texels, 2 bytes each (grey and alpha).</param>
/// <param name="GlyphAtlases">Baked glyph atlases, one per face and size.</param>
/// <param name="GlyphAtlasBytes">Their pixels, kept in the managed heap to pack a page again.</param>
/// <param name="SurfaceBytes">The logical-size drawing surface: its colour and its depth and stencil.</param>
public readonly record struct RendererMemory(
    int Textures,
    long TextureBytes,
    int TextureSources,
    long TextureSourceBytes,
    int GlyphPages,
    long GlyphPageBytes,
    int GlyphAtlases,
    long GlyphAtlasBytes,
    long SurfaceBytes);
