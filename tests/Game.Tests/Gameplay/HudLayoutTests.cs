/*
 * Checks that HUD controls, gauges and the minimap stay on screen and apart at five window shapes.
 * Each case opens a headless backend of the given size, loads the city into it, forces the driving
 * and on-foot controls on and compares world rectangles in canvas units. Dispose opens a default
 * backend after each case, so the odd window size does not carry over to the next test.
 */
using CityDrift.Engine;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>The city's HUD at the window shapes a player can give the window: no control lies on another.</summary>
public sealed class HudLayoutTests : IDisposable
{
    public void Dispose() => new HeadlessBackend().Open(out _);

    static readonly string[] Driving =
    {
        "HUD/PauseButton", "HUD/TotalDriftText", "HUD/Coins", "HUD/CarControls/Race", "HUD/CarControls/Brake",
        "HUD/CarControls/HandBrake", "HUD/CarControls/Nitro", "HUD/CarControls/NitroAd", "HUD/CarControls/RampButon",
        "HUD/CarControls/Reset", "HUD/CarControls/ChangeCar", "HUD/CarControls/SteerControls/Left",
        "HUD/CarControls/SteerControls/Right", "HUD/CarControls/FuelGauge", "HUD/DoorExit",
    };

    static readonly string[] OnFoot = { "HUD/PauseButton", "HUD/CharacterControls/Joystick", "HUD/CharacterControls/Jump", "HUD/CharacterControls/Run", "HUD/DoorEnter" };

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(700, 700)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1200)]
    public void Controls_gauges_and_the_minimap_stay_apart(int width, int height)
    {
        // The backend must be open at this size before the city loads, because the layout is
        // measured against it.
        new HeadlessBackend(60f, width, height).Open(out _);
        var city = City.Load();
        city.Step(0.1f);
        var gm = city.Gm;
        // The controls of both modes are switched on by hand, so one loaded scene serves both
        // sets; the short step after it lets the layout settle.
        gm.CarControls!.SetActive(true);
        gm.DoorExit!.SetActive(true);
        gm.DoorEnter!.SetActive(true);
        city.Step(0.05f);

        var size = Canvas.CanvasSize;
        var map = SceneObject.Find("MinimapCamera")!.GetComponent<Camera>()!.Rect;
        // The camera rectangle is a fraction of the screen, so it is scaled to canvas units: a
        // width of 0.25 on a canvas 1000 wide becomes 250.
        var minimap = ("minimap", new Rect(map.X * size.X, map.Y * size.Y, map.Width * size.X, map.Height * size.Y));
        foreach (var set in new[] { Driving, OnFoot })
        {
            var boxes = set.Select(p => (p, Front(p))).Append(minimap).ToList();
            foreach (var (p, r) in boxes)
                Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= size.X + 0.5f && r.YMax <= size.Y + 0.5f, $"{p} leaves the screen: {r}");
            // Starting j at i + 1 compares each pair once: the 15 driving controls and the minimap
            // make 16 boxes and 120 pairs.
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                    Assert.False(Overlap(boxes[i].Item2, boxes[j].Item2), $"{boxes[i].Item1} {boxes[i].Item2} lies on {boxes[j].Item1} {boxes[j].Item2}");
        }

        // The ringing phone stands clear of the fuel gauge.
        gm.mobile!.SetActive(true);
        var phone = Front("Panels/Phone");
        Assert.False(Overlap(phone, Front("HUD/CarControls/FuelGauge")), "the phone covers the fuel gauge");
        Assert.False(Overlap(phone, Front("HUD/CarControls/SteerControls/Left")), "the phone covers the steering buttons");
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// A renamed or missing object fails with its path instead of a null reference.
    /// </summary>
    static Rect Front(string path) =>
        (SceneObject.FindByPath(path) ?? throw new Xunit.Sdk.XunitException("no object " + path)).GetComponent<RectTransform>()!.WorldRect;
}
