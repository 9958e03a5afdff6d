using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrift.Engine;

public sealed partial class RaylibBackend
{
    readonly WindowSettings settings;
    (int X, int Y, int Width, int Height) area;
    int cap;
    // Frames and host seconds counted from one second in, so the start-up frames do not pull the rate down.
    long frames, framesAtMark;
    double markTime = -1;

    public RaylibBackend(WindowSettings settings) => this.settings = settings;

    public bool FullScreen => open && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Sizes and centres the window in the work area of its monitor, caps its frame rate and goes full screen
    /// when asked; the window was created hidden, so it shows only once in its place.
    /// </summary>
    void PlaceWindow()
    {
        int m = RL.GetCurrentMonitor();
        var at = RL.GetMonitorPosition(m);
        var monitor = ((int)at.X, (int)at.Y, RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
        area = monitor.Item3 > 0 && monitor.Item4 > 0 ? Display.Within(monitor, Display.WorkArea()) : (0, 0, 0, 0);
        var (w, h) = settings.Size ?? WindowSettings.Fit(area.Width, area.Height);
        RL.SetWindowMinSize(Math.Min(WindowSettings.MinWidth, w), Math.Min(WindowSettings.MinHeight, h));
        RL.SetWindowSize(w, h);
        if (area.Width > 0)
            RL.SetWindowPosition(area.X + Math.Max(0, (area.Width - w) / 2), area.Y + Math.Max(0, (area.Height - h) / 2));
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (settings.FullScreen) RL.ToggleBorderlessWindowed();
        ApplyCap();
        Report.AddSection("window", WindowReport);
    }

    /// <summary>The cap asked for, or the refresh rate of the monitor the window is on now.</summary>
    void ApplyCap()
    {
        cap = settings.Fps ?? WindowSettings.CapFor(RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()));
        RL.SetTargetFPS(cap);
    }

    /// <summary>F11, or Alt+Enter, switches between the window and borderless full screen on its monitor.</summary>
    void ToggleOnKeys()
    {
        if (!Input.GetKeyDown(KeyCode.F11) && !Input.AltEnterDown) return;
        RL.ToggleBorderlessWindowed();
        // Full screen may be on another monitor than the window was.
        if (settings.Fps == null) ApplyCap();
    }

    void CountFrame(double now)
    {
        frames++;
        if (markTime < 0 && now >= 1.0) { markTime = now; framesAtMark = frames; }
    }

    object? WindowReport()
    {
        if (!open) return null;
        var pos = RL.GetWindowPosition();
        double span = markTime >= 0 ? clock.Elapsed.TotalSeconds - markTime : 0;
        return new Dictionary<string, object?>
        {
            ["size"] = new[] { RL.GetScreenWidth(), RL.GetScreenHeight() },
            ["position"] = new[] { (int)pos.X, (int)pos.Y },
            ["workArea"] = new[] { area.X, area.Y, area.Width, area.Height },
            ["fullScreen"] = FullScreen,
            ["fpsCap"] = cap,
            ["fps"] = span > 0.5 ? (frames - framesAtMark) / span : null,
        };
    }
}
