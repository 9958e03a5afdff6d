using System.Globalization;

namespace CityDrift.Engine;

/// <summary>How the window opens: its size, full screen or not, and its frame cap.</summary>
public sealed record WindowSettings
{
    /// <summary>The smallest window the HUD is laid out for; a window is never made smaller by hand.</summary>
    public const int MinWidth = 640, MinHeight = 360;
    /// <summary>Beyond this a side is larger than GL drawing buffers reliably go.</summary>
    public const int MaxSide = 16384;
    /// <summary>Where the screen reports no size.</summary>
    public const int FallbackWidth = 1280, FallbackHeight = 720;

    /// <summary>Pixels inside the frame; none: the largest 16:9 size that fits the screen's work area.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Starts in borderless full screen (F11 or Alt+Enter leave it).</summary>
    public bool FullScreen { get; init; }

    /// <summary>Frames a second at most, 0 for no cap; none follows the monitor's refresh rate.</summary>
    public int? Fps { get; init; }

    /// <summary>The largest 16:9 size inside an area; 1280x720 where the area is unknown (0 or less).</summary>
    public static (int Width, int Height) Fit(int areaWidth, int areaHeight)
    {
        if (areaWidth <= 0 || areaHeight <= 0) return (FallbackWidth, FallbackHeight);
        int w = (int)Math.Min(areaWidth, (long)areaHeight * 16 / 9);
        return (w, (int)((long)w * 9 / 16));
    }

    /// <summary>The cap for a monitor's refresh rate: the rate itself, or 60 where it reads 0 (a virtual screen).</summary>
    public static int CapFor(int refreshRate) => refreshRate > 0 ? refreshRate : 60;

    /// <summary>Reads "WIDTHxHEIGHT" from 640x360 to 16384x16384.</summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return false;
        size = (w, h);
        return true;
    }
}
