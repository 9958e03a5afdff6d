/*
 * Opens a headless window of the given size, loads the track, puts the sedan on it and renders one
 * frame. The telemetry texts recorded in Gui.LastFrame are then compared with the two drift
 * labels, once their rectangles are in the same units. The window is shared static state, so
 * Dispose opens a default one after each case.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>The test track's telemetry table leaves its drift counters in sight.</summary>
public sealed class TestTrackHudTests : IDisposable
{
    public void Dispose() => new HeadlessBackend().Open(out _);

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(700, 700)]
    public void The_telemetry_box_covers_no_drift_counter(int width, int height)
    {
        var backend = new HeadlessBackend(60f, width, height);
        backend.Open(out _);
        Load();
        Take("Sedan", new Vector3(-40f, 0.2f, -80f));
        Step(0.2f);
        backend.Render();
        var gui = Gui.LastFrame.Where(c => c.Text.StartsWith("Telemetry", StringComparison.Ordinal) || c.Text.StartsWith("V: ", StringComparison.Ordinal)).ToList();
        // Without this, a missing telemetry table would let the loops below pass with nothing
        // compared.
        Assert.NotEmpty(gui);
        float scale = Canvas.Scale, top = Canvas.CanvasSize.Y;
        foreach (var name in new[] { "TotalDriftText", "MissionDriftText" })
        {
            var label = SceneObject.FindByPath("HUD/" + name)!.GetComponent<RectTransform>()!.WorldRect;
            foreach (var c in gui)
            {
                // Immediate-mode rectangles are window pixels from the top left.
                var r = new Rect(c.Rect.X / scale, top - c.Rect.YMax / scale, c.Rect.Width / scale, c.Rect.Height / scale);
                // The comparisons are strict, so rectangles that merely share an edge do not
                // overlap.
                bool overlap = r.X < label.XMax && label.X < r.XMax && r.Y < label.YMax && label.Y < r.YMax;
                Assert.False(overlap, $"{name} {label} lies under the telemetry's {r}");
            }
        }
    }
}
