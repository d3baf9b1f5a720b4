using System.Runtime.InteropServices;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>Calls of the window library's GL layer that its C# binding leaves without their arguments.</summary>
internal static class RlglNative
{
    /// <summary>Copies a rectangle from the bound read framebuffer to the bound draw framebuffer (nearest sampling).</summary>
    [DllImport(Raylib_cs.Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlBlitFramebuffer")]
    internal static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
