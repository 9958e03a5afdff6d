using System.Runtime.InteropServices;

namespace CityDrift.Engine;

/// <summary>
/// Finds out whether a window can open, before any window call: the window library crashes (and .NET cannot catch
/// it) without a display, without the OpenGL extension on it, without a colour visual it can draw on, or when the
/// OpenGL context it asks for cannot be made. The probe asks the display the same questions first.
/// </summary>
public static unsafe partial class Display
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultDepth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    const string Gl = "libGL.so.1";

    [LibraryImport(Gl)]
    [return: MarshalAs(UnmanagedType.I4)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport(Gl)]
    [return: MarshalAs(UnmanagedType.I4)]
    private static partial bool glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport(Gl)]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetVisualFromFBConfig(IntPtr display, IntPtr config);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddress(string name);

    [LibraryImport(Gl)]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    // GLX and X constants of the questions asked.
    const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxWindowBit = 0x1;
    const int GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10, GlxDoubleBuffer = 5;
    const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfile = 0x9126, GlxCoreProfile = 0x1;
    const int TrueColor = 4, DirectColor = 5;

    /// <summary>The reason a window did not open on a display that had answered the probe.</summary>
    public static string WhyNoWindow()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        return Reachable(out var reason)
            ? $"the window library could not create an OpenGL window on display '{name}'"
            : $"display '{name}' answered, then refused the window ({reason})";
    }

    /// <summary>
    /// True when an X display answers and offers what the window asks for (OpenGL through GLX 1.3 or later, a
    /// 24-bit colour visual, an OpenGL 3.3 core context); otherwise false with the reason.
    /// </summary>
    public static bool Reachable(out string reason)
    {
        reason = "";
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
        {
            reason = "no display (DISPLAY is not set)";
            return false;
        }
        IntPtr d;
        try { d = XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
        if (d == IntPtr.Zero)
        {
            reason = $"cannot open display '{name}'";
            return false;
        }
        try
        {
            reason = WhyNoGl(d, name) ?? "";
            return reason.Length == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"the OpenGL library ({Gl}) is not installed";
            return false;
        }
        finally { XCloseDisplay(d); }
    }

    // X errors during the probe are recorded here instead of ending the process (Xlib's default handler exits).
    [KeptAcrossRuns("each probe starts it from zero")] static int xErrors;

    [UnmanagedCallersOnly]
    static int OnXError(IntPtr display, IntPtr error)
    {
        xErrors++;
        return 0;
    }

    /// <summary>Why the display cannot give the window an OpenGL context, or null when it can.</summary>
    static string? WhyNoGl(IntPtr d, string name)
    {
        if (!glXQueryExtension(d, out _, out _)) return $"display '{name}' has no OpenGL support (the GLX extension is missing)";
        if (!glXQueryVersion(d, out int major, out int minor) || major < 1 || major == 1 && minor < 3)
            return $"display '{name}' offers GLX {major}.{minor}; the window needs 1.3 or later";
        int screen = XDefaultScreen(d);
        int[] wanted =
        [
            GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1,
            GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, 0,
        ];
        var configs = glXChooseFBConfig(d, screen, wanted, out int count);
        try
        {
            // The window needs a true-colour visual of 24 bits or more; an 8-bit (palette) screen has none.
            IntPtr config = IntPtr.Zero;
            for (int i = 0; i < count && config == IntPtr.Zero; i++)
            {
                var c = ((IntPtr*)configs)[i];
                var vi = glXGetVisualFromFBConfig(d, c);
                if (vi == IntPtr.Zero) continue;
                // XVisualInfo: Visual*, VisualID, int screen, int depth, int class, ...
                int depth = *(int*)((byte*)vi + 20), cls = *(int*)((byte*)vi + 24);
                XFree(vi);
                if (depth >= 24 && cls is TrueColor or DirectColor) config = c;
            }
            if (config == IntPtr.Zero)
                return $"display '{name}' has no 24-bit colour visual for OpenGL (its screen is {XDefaultDepth(d, screen)}-bit)";
            return WhyNoContext(d, config, name);
        }
        finally
        {
            if (configs != IntPtr.Zero) XFree(configs);
        }
    }

    // The context the window library asks for: OpenGL 3.3, core profile.
    static string? WhyNoContext(IntPtr d, IntPtr config, string name)
    {
        var create = glXGetProcAddress("glXCreateContextAttribsARB");
        if (create == IntPtr.Zero) return $"display '{name}' cannot make an OpenGL 3.3 context (no glXCreateContextAttribsARB)";
        int[] attributes = [GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfile, GlxCoreProfile, 0];
        XSync(d, 0);
        xErrors = 0;
        var old = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
        IntPtr context;
        try
        {
            fixed (int* a = attributes)
                context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(d, config, IntPtr.Zero, 1, a);
            XSync(d, 0);
        }
        finally { XSetErrorHandler(old); }
        if (context == IntPtr.Zero || xErrors > 0)
        {
            if (context != IntPtr.Zero) glXDestroyContext(d, context);
            return $"display '{name}' cannot make an OpenGL 3.3 context";
        }
        glXDestroyContext(d, context);
        return null;
    }
}
