using System.Globalization;
using System.Text.Json;

namespace CityDrift.Game.Tests.Scenes;

/// <summary>
/// What a player sees of the city's HUD in a run report: each control that shows (with its badge, label and
/// other parts), in canvas pixels. Faults lists any control reaching past the window, any two controls on top of
/// each other, and any key badge drawn shorter than it can be read.
/// </summary>
static class HudLayout
{
    // Groups that only hold controls and stretch over the whole canvas; their children are the controls.
    static readonly HashSet<string> Groups = new()
    {
        "HUD", "HUD/CharacterControls", "HUD/CarControls", "HUD/CarControls/SteerControls", "HUD/CarControls/LeftRightControls",
    };

    // Invisible layers: where flying coins start and the layer they fly in.
    static readonly HashSet<string> Layers = new() { "HUD/CoinFlight", "HUD/CoinStart" };

    /// <summary>Screen pixels of a badge below which its text (two thirds of it) is too small to read.</summary>
    public const float MinBadgePixels = 17.5f;

    record Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(Box b) => X0 < b.X1 - 0.01f && b.X0 < X1 - 0.01f && Y0 < b.Y1 - 0.01f && b.Y0 < Y1 - 0.01f;
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"[{X0:0},{Y0:0} .. {X1:0},{Y1:0}]");
    }

    /// <summary>The controls shown, by path, each with the box around all of its visible parts.</summary>
    static Dictionary<string, Box> Controls(JsonElement report)
    {
        var shown = report.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("active").GetBoolean() && o.TryGetProperty("rect", out _))
            .ToDictionary(o => o.GetProperty("path").GetString()!, o => o);
        var controls = new Dictionary<string, Box>();
        foreach (var path in shown.Keys)
        {
            int slash = path.LastIndexOf('/');
            if (slash < 0 || !Groups.Contains(path[..slash]) || Groups.Contains(path) || Layers.Contains(path)) continue;
            // A picture, a text or the minimap's frame (the camera draws there): what is drawn of it and its parts.
            var parts = shown.Where(p => (p.Key == path || p.Key.StartsWith(path + "/", StringComparison.Ordinal))
                    && (p.Value.TryGetProperty("fill", out _) || p.Value.TryGetProperty("text", out _) || p.Key.EndsWith("/MinimapFrame", StringComparison.Ordinal)))
                .Select(p => BoxOf(p.Value)).ToList();
            if (parts.Count == 0) continue;
            controls[path] = new Box(parts.Min(b => b.X0), parts.Min(b => b.Y0), parts.Max(b => b.X1), parts.Max(b => b.Y1));
        }
        return controls;
    }

    static Box BoxOf(JsonElement o)
    {
        var r = o.GetProperty("rect");
        float x = r[0].GetSingle(), y = r[1].GetSingle();
        return new Box(x, y, x + r[2].GetSingle(), y + r[3].GetSingle());
    }

    /// <summary>Every fault of the HUD laid out in a window of that many pixels; empty when it is sound.</summary>
    public static List<string> Faults(JsonElement report, int width, int height, IEnumerable<string> mustShow)
    {
        float scale = MathF.Min(width / 1920f, height / 1080f);
        var canvas = new Box(0, 0, width / scale, height / scale);
        var controls = Controls(report);
        var faults = new List<string>();
        foreach (var need in mustShow)
            if (!controls.ContainsKey("HUD/" + need) && !controls.Keys.Any(k => k.EndsWith("/" + need, StringComparison.Ordinal)))
                faults.Add($"{need} does not show");
        foreach (var (path, b) in controls)
            if (b.X0 < -0.01f || b.Y0 < -0.01f || b.X1 > canvas.X1 + 0.01f || b.Y1 > canvas.Y1 + 0.01f)
                faults.Add($"{path} {b} reaches past the window {canvas}");
        var list = controls.ToList();
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (list[i].Value.Overlaps(list[j].Value))
                    faults.Add($"{list[i].Key} {list[i].Value} overlaps {list[j].Key} {list[j].Value}");
        foreach (var o in report.GetProperty("objects").EnumerateArray())
        {
            var path = o.GetProperty("path").GetString()!;
            if (!o.GetProperty("active").GetBoolean() || !path.StartsWith("HUD/", StringComparison.Ordinal) || !path.EndsWith("/Key", StringComparison.Ordinal)) continue;
            float pixels = o.GetProperty("rect")[3].GetSingle() * scale;
            if (pixels < MinBadgePixels) faults.Add(string.Create(CultureInfo.InvariantCulture, $"{path} is {pixels:0.0} px tall"));
        }
        return faults;
    }

    /// <summary>The controls of the driving HUD a run must show.</summary>
    public static readonly string[] Driving =
        { "PauseButton", "Coins", "MinimapFrame", "Race", "Brake", "HandBrake", "Nitro", "NitroAd", "Reset", "ChangeCar", "FuelGauge", "DoorExit" };

    public static readonly string[] OnFoot = { "PauseButton", "Coins", "MinimapFrame", "Joystick", "Jump", "Run" };
}
