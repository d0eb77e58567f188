using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// A rectangle of depth texels copied between two framebuffers on the GPU's own queue (a framebuffer blit), which
/// raylib's bindings offer without its arguments. The target framebuffer stays bound for drawing afterwards.
/// </summary>
internal static class DepthCopy
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    public static void Run(uint from, uint to, int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        // raylib hands these straight to glBlitFramebuffer, which takes corners rather than sizes.
        Blit(x, y, x + width, y + height, x, y, x + width, y + height, DepthBufferBit);
        Rlgl.EnableFramebuffer(to);
    }

    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
