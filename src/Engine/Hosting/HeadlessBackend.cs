namespace CityDrift.Engine;

/// <summary>No window, no sound; a stepped clock at a fixed frame rate.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(float fps = 60f, int width = 1920, int height = 1080)
    {
        if (!(fps > 0f) || float.IsInfinity(fps)) throw new ArgumentOutOfRangeException(nameof(fps), "fps must be above 0");
        Fps = fps;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public float Fps { get; }
    public bool IsHeadless => true;
    public bool CloseRequested => false;
    public bool Minimized => false;
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    public bool Open(out string? error)
    {
        error = null;
        Input.Device = null;
        Screen.Source = null;
        Screen.SetSize(ScreenWidth, ScreenHeight);
        return true;
    }

    public float BeginFrame() => 1f / Fps;

    /// <summary>Runs the GUI pass so immediate-mode code behaves as in the window; nothing is drawn.</summary>
    public void Render()
    {
        Gui.RunPass();
        DebugDraw.MarkDrawn();
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
