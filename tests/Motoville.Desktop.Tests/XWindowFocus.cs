/*
 * Talks to the X server through libX11 over one connection, opened in the constructor and closed
 * by Dispose. A test asks WindowOf for a game's window and hands the result to FocusOn, or calls
 * FocusAway to take the focus from it. WindowOf goes through the root's children and compares the
 * process id that ProcessOf reads from each. Memory that Xlib returns is released here with XFree.
 */
using System.Runtime.InteropServices;

namespace Motoville.Desktop.Tests;

/// <summary>
/// Moves the X input focus on the test display, as a person clicking another window would: to a game's window
/// (found by its process id) or away from every window.
/// </summary>
internal sealed class XWindowFocus : IDisposable
{
    private const string Lib = "libX11.so.6";
    /// <summary>
    /// If the focused window stops being viewable, the server passes the focus to its parent.
    /// </summary>
    private const int RevertToParent = 2;
    private const nint CurrentTime = 0;
    private const nint AnyPropertyType = 0;

    private readonly nint display;
    private readonly nint root;

    public XWindowFocus()
    {
        display = XOpenDisplay(null);
        if (display == 0) throw new InvalidOperationException("cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY"));
        root = XDefaultRootWindow(display);
    }

    /// <summary>The top-level window that the process with this id shows, or 0 while it has none.</summary>
    public nint WindowOf(int processId)
    {
        // With onlyIfExists set, the result is 0 when no client has created the atom yet; then no
        // window can carry the property, and the search ends.
        nint pidAtom = XInternAtom(display, "_NET_WM_PID", true);
        if (pidAtom == 0) return 0;
        if (XQueryTree(display, root, out _, out _, out nint children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // The children come as an array of C longs, which are pointer-sized on 64-bit
                // Linux, hence the stride of IntPtr.Size.
                nint window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (ProcessOf(window, pidAtom) == processId) return window;
            }
            return 0;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    public void FocusOn(nint window)
    {
        // Xlib only queues this request; XSync sends it and waits until the server has handled it,
        // so the focus change has been processed when the method returns.
        XSetInputFocus(display, window, RevertToParent, CurrentTime);
        XSync(display, false);
    }

    /// <summary>No window has the keyboard (the player went to another program).</summary>
    public void FocusAway()
    {
        XSetInputFocus(display, root, RevertToParent, CurrentTime);
        XSync(display, false);
    }

    public void Dispose() => XCloseDisplay(display);

    /// <summary>
    /// Gives -1 when the property can't be read or has another shape. No process has that id, so
    /// such a window doesn't match in WindowOf.
    /// </summary>
    private long ProcessOf(nint window, nint pidAtom)
    {
        // Offset and length count 32-bit units, so 0 and 1 ask for just the first value, and
        // delete is false to leave the property on the window.
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, AnyPropertyType, out _, out int format, out nuint items, out _, out nint data) != 0)
            return -1;
        try
        {
            // A 32-bit property comes back as C longs.
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != 0) XFree(data);
        }
    }

    [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string? name);

    [DllImport(Lib)] private static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] private static extern nint XDefaultRootWindow(nint display);
    /// <summary>
    /// A C# bool is marshalled as a 4-byte integer by default, which matches Xlib's Bool.
    /// </summary>
    [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);

    /// <summary>
    /// Returns 0 on failure, unlike XGetWindowProperty, where 0 means success.
    /// </summary>
    [DllImport(Lib)] private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [DllImport(Lib)] private static extern int XSetInputFocus(nint display, nint window, int revertTo, nint time);
    [DllImport(Lib)] private static extern int XSync(nint display, bool discard);
    [DllImport(Lib)] private static extern int XFree(nint data);

    [DllImport(Lib)]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, bool delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
}
