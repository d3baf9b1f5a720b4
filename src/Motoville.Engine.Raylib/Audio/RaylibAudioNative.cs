using System.Runtime.InteropServices;
using Raylib_cs;

namespace Motoville.Engine.Raylib.Audio;

/// <summary>
/// The one stream call taken straight from the native library, with the callback as a plain pointer, so the
/// backend needs no unsafe code.
/// </summary>
internal static class RaylibAudioNative
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    internal delegate void StreamCallback(IntPtr buffer, uint frames);

    [DllImport(Raylib_cs.Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl, EntryPoint = "SetAudioStreamCallback")]
    internal static extern void SetAudioStreamCallback(AudioStream stream, IntPtr callback);
}
