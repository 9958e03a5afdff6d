using System.Runtime.InteropServices;

namespace CityDrift.Engine;

/// <summary>Finds out whether a window can open, before any window call (which would crash without a display).</summary>
public static partial class Display
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>The reason a window did not open on a display that had answered the probe.</summary>
    public static string WhyNoWindow()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        return Reachable(out var reason)
            ? $"the window library could not create an OpenGL window on display '{name}'"
            : $"display '{name}' answered, then refused the window ({reason})";
    }

    /// <summary>True when an X display answers; otherwise false with the reason.</summary>
    public static bool Reachable(out string reason)
    {
        reason = "";
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
        {
            reason = "no display (DISPLAY is not set)";
            return false;
        }
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero)
            {
                reason = $"cannot open display '{name}'";
                return false;
            }
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }
}
