using System.Runtime.InteropServices;

namespace CityDrift.Engine;

public static partial class Display
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    const nuint Cardinal = 6;

    /// <summary>
    /// The desktop less its panels and docks, as the window manager announces it for the first desktop; none where
    /// no window manager says (a bare X server).
    /// </summary>
    public static (int X, int Y, int Width, int Height)? WorkArea()
    {
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return null;
            try
            {
                var atom = XInternAtom(d, "_NET_WORKAREA", 1);
                if (atom == 0) return null;
                if (XGetWindowProperty(d, XDefaultRootWindow(d), atom, 0, 4, 0, Cardinal, out var type, out int format, out var items, out _, out var data) != 0)
                    return null;
                try
                {
                    if (type != Cardinal || format != 32 || items < 4 || data == IntPtr.Zero) return null;
                    // Items of format 32 come as C longs.
                    var v = new long[4];
                    for (int i = 0; i < 4; i++) v[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
                    return v[2] > 0 && v[3] > 0 ? ((int)v[0], (int)v[1], (int)v[2], (int)v[3]) : null;
                }
                finally { if (data != IntPtr.Zero) XFree(data); }
            }
            finally { XCloseDisplay(d); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The part of a monitor's rectangle inside the work area; the whole monitor where they do not meet.</summary>
    public static (int X, int Y, int Width, int Height) Within((int X, int Y, int Width, int Height) monitor, (int X, int Y, int Width, int Height)? work)
    {
        if (work is not { } a) return monitor;
        int x0 = Math.Max(monitor.X, a.X), y0 = Math.Max(monitor.Y, a.Y);
        int x1 = Math.Min(monitor.X + monitor.Width, a.X + a.Width), y1 = Math.Min(monitor.Y + monitor.Height, a.Y + a.Height);
        return x1 > x0 && y1 > y0 ? (x0, y0, x1 - x0, y1 - y0) : monitor;
    }
}
