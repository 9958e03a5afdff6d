using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace CityDrift.Engine;

/// <summary>A real window through Raylib: 1280x720, resizable, frame rate capped (60 by default).</summary>
public sealed class RaylibBackend : IBackend
{
    readonly int targetFps;
    readonly Stopwatch clock = new();
    double last;
    bool open;
    RaylibRenderer? renderer;
    RaylibAudio? audio;

    public RaylibBackend(int targetFps = 60) => this.targetFps = targetFps;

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
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: software GL pays for it on every pixel of every frame.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(1280, 720, "City Drift");
        RL.SetExitKey(KeyboardKey.Null);
        if (targetFps > 0) RL.SetTargetFPS(targetFps);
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
    }

    public bool SaveScreenshot(string path)
    {
        if (!open) return false;
        var img = RL.LoadImageFromScreen();
        try { return RL.ExportImage(img, path); }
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
}
