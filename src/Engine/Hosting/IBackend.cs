namespace CityDrift.Engine;

/// <summary>Where frames come from and go to: a real window, or nothing at all (headless).</summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Opens the window (or nothing). Returns false with a one-line reason when it cannot.</summary>
    bool Open(out string? error);

    /// <summary>Polls events and input; returns the host seconds since the previous frame.</summary>
    float BeginFrame();

    /// <summary>The user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window is minimised (the desktop's application pause).</summary>
    bool Minimized { get; }

    /// <summary>Draws the frame: 3D cameras, the UI, then the immediate-mode GUI pass.</summary>
    void Render();

    /// <summary>Saves the last drawn frame as a PNG. False headless or on failure.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Screen size in pixels (the window's, or a fixed size headless).</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
}

/// <summary>Draws a frame for a backend; the presentation layer registers one.</summary>
public interface IRenderer
{
    void Render(IBackend backend);
}

public static class Renderer
{
    /// <summary>The renderer the windowed backend calls; none means a plain clear.</summary>
    public static IRenderer? Current { get; set; }
}
