using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Gives a Raylib render texture a stencil buffer: Raylib makes them with depth only, so its depth
/// renderbuffer is swapped for a combined depth and stencil one. Raylib deletes whatever renderbuffer
/// is attached when the texture is unloaded.
/// </summary>
internal static class StencilSurface
{
    public static bool TryAttach(RenderTexture2D surface)
    {
        Gl.Reload();
        if (!Gl.Available) return false;
        var renderbuffer = Gl.GenRenderbuffer();
        Gl.BindRenderbuffer(Gl.Renderbuffer, renderbuffer);
        Gl.RenderbufferStorage(Gl.Renderbuffer, Gl.Depth24Stencil8, surface.Texture.Width, surface.Texture.Height);
        Gl.BindRenderbuffer(Gl.Renderbuffer, 0);

        Gl.BindFramebuffer(Gl.Framebuffer, surface.Id);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, renderbuffer);
        var status = Gl.CheckFramebufferStatus(Gl.Framebuffer);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);

        if (status != Gl.FramebufferComplete)
        {
            Log.Warning($"[StencilSurface] The drawing surface takes no stencil buffer (status 0x{status:X4}); stencil masks are drawn without holes.");
            Gl.BindFramebuffer(Gl.Framebuffer, surface.Id);
            Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, 0);
            Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthAttachment, Gl.Renderbuffer, surface.Depth.Id);
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            Gl.DeleteRenderbuffer(renderbuffer);
            return false;
        }
        if (surface.Depth.Id != 0) Gl.DeleteRenderbuffer(surface.Depth.Id);
        return true;
    }
}
