using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace CityDrift.Engine;

/// <summary>A real window through Raylib: resizable, sized to the screen or as asked, frame rate capped.</summary>
public sealed partial class RaylibBackend : IBackend
{
    readonly Stopwatch clock = new();
    double last;
    bool open;
    RaylibRenderer? renderer;
    RaylibAudio? audio;

    /// <summary>A 1280x720 window capped at <paramref name="targetFps"/> (0: no cap), whatever the screen.</summary>
    public RaylibBackend(int targetFps = 60) : this(new WindowSettings { Size = (1280, 720), Fps = targetFps }) { }

    public bool IsHeadless => false;
    public bool CloseRequested => open && RL.WindowShouldClose();
    public bool Minimized => open && RL.IsWindowMinimized();
    public int ScreenWidth => open ? RL.GetScreenWidth() : 1280;
    public int ScreenHeight => open ? RL.GetScreenHeight() : 720;

    public bool Open(out string? error)
    {
        if (!Display.Reachable(out var reason))
        {
            error = reason;
            return false;
        }
        // The window library's own complaints about a failed start would only repeat the reason given below.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling: software GL pays for it on every pixel of every frame.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        NoGlStubs.Install();
        RL.InitWindow(1280, 720, "City Drift");
        // The display can answer the probe and still refuse the window (a busy or dying server). The window
        // library then goes on to set up drawing without a context; the stubs keep that from crashing, and no
        // later window call is made.
        if (!RL.IsWindowReady())
        {
            error = Display.WhyNoWindow();
            return false;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetExitKey(KeyboardKey.Null);
        PlaceWindow();
        open = true;
        error = null;
        Input.Device = new RaylibInput();
        Screen.Source = () => (RL.GetScreenWidth(), RL.GetScreenHeight());
        Screen.Refresh();
        renderer = new RaylibRenderer();
        Renderer.Current ??= renderer;
        audio = new RaylibAudio();
        Audio.Output = audio;
        clock.Start();
        last = 0;
        return true;
    }

    public float BeginFrame()
    {
        double now = clock.Elapsed.TotalSeconds;
        float dt = (float)(now - last);
        last = now;
        CountFrame(now);
        return dt;
    }

    public void Render()
    {
        RL.BeginDrawing();
        if (Renderer.Current != null) Renderer.Current.Render(this);
        else
        {
            RL.ClearBackground(new RColor(30, 30, 36, 255));
            Gui.RunPass();
        }
        RL.EndDrawing();
        ToggleOnKeys();
    }

    public unsafe bool SaveScreenshot(string path)
    {
        if (!open) return false;
        var img = RL.LoadImageFromScreen();
        try
        {
            // Encoded in memory and written by the game, not the window library, so that it cannot land on the save
            // or wait on a pipe.
            int size;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = RL.ExportImageToMemory(img, (sbyte*)type, &size);
            if (png == null) return false;
            try { OutputFile.WriteAll(path, new ReadOnlySpan<byte>(png, size)); }
            finally { RL.MemFree(png); }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Screenshot {path}: {e.Message}");
            return false;
        }
        finally { RL.UnloadImage(img); }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        if (Renderer.Current == renderer) Renderer.Current = null;
        renderer?.Dispose();
        if (Audio.Output == audio) Audio.Output = null;
        audio?.Dispose();
        Input.Device = null;
        Screen.Source = null;
        RL.CloseWindow();
    }

    /// <summary>
    /// Placeholder GL entry points, put in before the window opens. When the window library fails to open the
    /// display it still sets up its drawing state through GL function pointers that nothing has loaded, and
    /// jumps to address 0; with these in place it calls functions that do nothing instead. A window that does
    /// open loads the real entry points over them.
    /// </summary>
    static unsafe partial class NoGlStubs
    {
        [LibraryImport("raylib", EntryPoint = "rlLoadExtensions")]
        private static partial void LoadExtensions(nint loader);

        static nint version;

        public static void Install()
        {
            if (version == 0) version = Marshal.StringToHGlobalAnsi("3.3 none");
            try { LoadExtensions((nint)(delegate* unmanaged<nint, nint>)&Load); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }

        [UnmanagedCallersOnly]
        static nint Load(nint name) =>
            Marshal.PtrToStringAnsi(name) == "glGetString" ? (nint)(delegate* unmanaged<uint, nint>)&GetString : (nint)(delegate* unmanaged<nint>)&Nothing;

        // Any GL call's arguments may be ignored by the callee on this platform; the answer is always 0.
        [UnmanagedCallersOnly]
        static nint Nothing() => 0;

        // The loader reads the version first and loads nothing without one.
        [UnmanagedCallersOnly]
        static nint GetString(uint name) => version;
    }
}
