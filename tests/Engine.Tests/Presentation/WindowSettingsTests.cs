using Xunit;
namespace CityDrift.Engine.Tests.Presentation;

/// <summary>The window's size on a screen, the size a tester asks for, and a monitor's part of the work area.</summary>
public sealed class WindowSettingsTests
{
    [Theory]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(800, 600, 800, 450)]
    [InlineData(700, 700, 700, 393)]
    [InlineData(2560, 1080, 1920, 1080)] // wider than 16:9: the height decides
    [InlineData(1920, 1040, 1848, 1039)] // a screen less its task bar
    [InlineData(0, 0, 1280, 720)]        // a screen that reports nothing
    [InlineData(1920, 0, 1280, 720)]
    public void The_window_is_the_largest_16_by_9_size_inside_the_area(int areaW, int areaH, int w, int h)
    {
        Assert.Equal((w, h), WindowSettings.Fit(areaW, areaH));
    }

    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("640x360", 640, 360)]
    [InlineData("16384X16384", 16384, 16384)]
    [InlineData("639x360", 0, 0)]
    [InlineData("640x359", 0, 0)]
    [InlineData("16385x720", 0, 0)]
    [InlineData("99999999999x720", 0, 0)]
    [InlineData("1280", 0, 0)]
    [InlineData("1280x", 0, 0)]
    [InlineData("x720", 0, 0)]
    [InlineData("1280x720x2", 0, 0)]
    [InlineData("+1280x720", 0, 0)]
    [InlineData(" 1280x720", 0, 0)]
    [InlineData("1280.5x720", 0, 0)]
    public void A_window_size_reads_as_width_x_height_within_range(string text, int w, int h)
    {
        bool ok = WindowSettings.TryParseSize(text, out var size);
        Assert.Equal(w > 0, ok);
        if (ok) Assert.Equal((w, h), size);
    }

    [Fact]
    public void A_monitor_keeps_its_share_of_the_work_area_or_the_whole_monitor_without_one()
    {
        var right = (1920, 0, 1920, 1080);
        // One work area over two monitors, less a 30-pixel panel along the top.
        Assert.Equal((1920, 30, 1920, 1050), Display.Within(right, (0, 30, 3840, 1050)));
        Assert.Equal(right, Display.Within(right, null));
        Assert.Equal(right, Display.Within(right, (0, 0, 1920, 1080)));
        Assert.Equal(60, WindowSettings.CapFor(0));
        Assert.Equal(144, WindowSettings.CapFor(144));
    }
}
