/*
 * Plays a timed key script twice, each time from a fresh load, and compares where four cars end
 * up. RunScript feeds the due keys to the shared Input before each frame, so both runs get every
 * key on the same frame. The comparison is exact, with no tolerance.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

public class DeterminismTests
{
    /// <summary>Drives the sedan through a fixed key script and returns where every car ends up.</summary>
    static Vector3[] RunScript()
    {
        Load();
        var cars = new[] { "Sedan", "Sports", "SUV", "DriftCar" }.Select(Car).ToArray();
        var script = new (float at, KeyCode key, bool down)[]
        {
            (0f, KeyCode.W, true), (2f, KeyCode.D, true), (3.5f, KeyCode.D, false), (4f, KeyCode.Space, true),
            (4.6f, KeyCode.Space, false), (5f, KeyCode.A, true), (6f, KeyCode.W, false), (6f, KeyCode.S, true), (8f, KeyCode.A, false),
        };
        float t = 0f;
        int next = 0;
        while (t < 9f)
        {
            // The small margin absorbs rounding in the summed time. Looping lets entries with
            // equal times, such as the two at 6 s, fire before the same frame.
            while (next < script.Length && script[next].at <= t + 1e-4f)
            {
                Input.SimulateKey(script[next].key, script[next].down);
                next++;
            }
            Frame();
            t += Dt;
        }
        // S is the one key the script leaves down; held over, it would drive the next run.
        Input.SimulateKey(KeyCode.S, false);
        return cars.Select(c => c.GetComponent<Rigidbody>()!.Position).ToArray();
    }

    [Fact]
    public void Same_script_gives_the_same_positions_to_the_last_digit()
    {
        var a = RunScript();
        var b = RunScript();
        string Show(Vector3[] p) => string.Join("; ", p.Select(v => $"{v.X:R},{v.Y:R},{v.Z:R}"));
        Assert.True(a.SequenceEqual(b), $"run 1: {Show(a)}\nrun 2: {Show(b)}");
        Assert.True(Vector3.Distance(a[0], new Vector3(0f, 0f, 0f)) > 20f, $"the sedan barely moved: {Show(a)}");
    }
}
