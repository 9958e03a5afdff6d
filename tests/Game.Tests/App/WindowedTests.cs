using System.Globalization;
using System.Text.Json;
using CityDrift.Engine;
using CityDrift.Game.Tests.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>The real window on virtual screens: its size and place, full screen and back, its HUD and its frame cap.</summary>
public sealed class WindowedTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-windowed").FullName;
    string P(string name) => Path.Combine(dir, name);
    public void Dispose() => Directory.Delete(dir, true);

    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    static int[] Ints(JsonElement a) => a.EnumerateArray().Select(x => x.GetInt32()).ToArray();

    // Walks to the car and gets in (a tap on GET IN as soon as it shows, about 1.5 s in; a busy machine may take
    // longer), then F11 into full screen and back. Each key is held for a while: a down and an up due in one slow
    // frame would cancel out.
    static readonly string[] IntoTheCarAndFullScreenAndBack = new[] { "at 0.5 key down W", "at 3.8 key up W", "at 4 key down F11", "at 4.4 key up F11", "at 5 key down F11", "at 5.4 key up F11" }
        .Concat(Enumerable.Range(0, 15).Select(i => Inv($"at {1 + i * 0.2f:0.0} click HUD/DoorEnter"))).ToArray();

    [XvfbFact]
    public void On_each_screen_the_window_fits_and_its_HUD_stays_laid_out_through_full_screen_and_back()
    {
        File.WriteAllLines(P("s.txt"), IntoTheCarAndFullScreenAndBack);
        var screens = new[] { (1920, 1080), (1280, 720), (800, 600), (700, 700) };
        var faults = new string[screens.Length][];
        Parallel.For(0, screens.Length, i =>
        {
            var (sw, sh) = screens[i];
            string tag = Inv($"{sw}x{sh}");
            using var screen = new VirtualScreen(sw, sh);
            var (code, _, err) = screen.Game("--scene", "NewDrift", "--script", P("s.txt"), "--seconds", "6.5", "--prefs", P(tag + ".db"),
                "--report", P(tag + ".json"), "--screenshot", P(tag + ".png"), "--at", "4.6");
            var found = new List<string>();
            if (code != 0) found.Add($"exit {code}: {err}");
            else
            {
                var r = Cli.ReadReport(P(tag + ".json"));
                var window = r.GetProperty("window");
                var size = Ints(window.GetProperty("size"));
                var at = Ints(window.GetProperty("position"));
                var (w, h) = WindowSettings.Fit(sw, sh);
                if (size[0] != w || size[1] != h) found.Add($"window {size[0]}x{size[1]}, not {w}x{h}");
                if (at[0] < 0 || at[1] < 0 || at[0] + size[0] > sw || at[1] + size[1] > sh) found.Add($"window at {at[0]},{at[1]} reaches off the screen");
                if (window.GetProperty("fullScreen").GetBoolean()) found.Add("still full screen after the second F11");
                // The virtual screen reports no refresh rate.
                if (window.GetProperty("fpsCap").GetInt32() != 60) found.Add($"cap {window.GetProperty("fpsCap")}");
                var shot = VirtualScreen.PngSize(P(tag + ".png"));
                if (shot != (sw, sh)) found.Add($"full screen drew {shot.Width}x{shot.Height}");
                found.AddRange(HudLayout.Faults(r, size[0], size[1], HudLayout.Driving));
            }
            faults[i] = found.Select(f => tag + ": " + f).ToArray();
        });
        var all = faults.SelectMany(f => f).ToList();
        Assert.True(all.Count == 0, string.Join("\n", all));
    }

    [XvfbFact]
    public void The_window_keeps_to_the_work_area_and_opens_as_a_tester_asks()
    {
        using var screen = new VirtualScreen(1920, 1080);
        // A desktop whose panels take 40 pixels at the top and at the bottom; without xprop the part is left out.
        if (screen.Tool("/usr/bin/xprop", "-root", "-f", "_NET_WORKAREA", "32c", "-set", "_NET_WORKAREA", "0, 40, 1920, 1000"))
        {
            var (code, _, err) = screen.Game("--frames", "3", "--prefs", P("p.db"), "--report", P("fit.json"));
            Assert.True(code == 0, err);
            var window = Cli.ReadReport(P("fit.json")).GetProperty("window");
            Assert.Equal(new[] { 1777, 999 }, Ints(window.GetProperty("size")));
            Assert.Equal(new[] { 71, 40 }, Ints(window.GetProperty("position")));
        }

        File.WriteAllLines(P("s.txt"), new[] { "at 1.5 key down F11", "at 1.9 key up F11" });
        var (c2, _, e2) = screen.Game("--window", "800x450", "--fullscreen", "--script", P("s.txt"), "--seconds", "2.5", "--prefs", P("p.db"),
            "--report", P("asked.json"), "--screenshot", P("full.png"), "--at", "1");
        Assert.True(c2 == 0, e2);
        Assert.Equal((1920, 1080), VirtualScreen.PngSize(P("full.png")));
        var asked = Cli.ReadReport(P("asked.json")).GetProperty("window");
        Assert.Equal(new[] { 800, 450 }, Ints(asked.GetProperty("size")));
        Assert.False(asked.GetProperty("fullScreen").GetBoolean());
    }

    [XvfbFact]
    public void At_fps_144_the_window_is_capped_at_144()
    {
        // How close to the cap a busy machine gets is a benchmark's question; this checks the cap is the window's.
        using var screen = new VirtualScreen(1280, 720);
        var (code, _, err) = screen.Game("--scene", "NewDrift", "--fps", "144", "--window", "640x360", "--seconds", "4", "--prefs", P("capped.db"), "--report", P("capped.json"));
        Assert.True(code == 0, err);
        var window = Cli.ReadReport(P("capped.json")).GetProperty("window");
        Assert.Equal(144, window.GetProperty("fpsCap").GetInt32());
        double fps = window.GetProperty("fps").GetDouble();
        Assert.True(fps <= 150, $"{fps:0.0} fps at a cap of 144");
    }
}
