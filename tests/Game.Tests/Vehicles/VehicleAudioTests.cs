using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>The simulated gearbox and the engine sound it drives.</summary>
public class VehicleAudioTests
{
    // Wheel rpm × 16 is the engine's share of the wheel speed.
    [Theory]
    [InlineData(0.5f, 0, 608f)]      // standing: idle plus the little the wheels turn
    [InlineData(-50f, -1, 1400f)]    // reverse revs with the speed
    [InlineData(25f, 1, 1000f)]      // first gear from idle
    [InlineData(274f, 1, 4984f)]     // just below the change-up
    [InlineData(276f, 2, 2516f)]     // just after it, second gear starts at the change-down speed
    [InlineData(431f, 2, 4996f)]
    [InlineData(432f, 3, 2512f)]
    [InlineData(900f, 5, 5000f)]     // top gear keeps rising...
    [InlineData(2000f, 5, 6000f)]    // ...to the limit
    public void Gearbox_covers_the_gears_the_defaults_describe(float wheelsRpm, int gear, float rpm)
    {
        float got = VehicleAudio.SimulateGearbox(wheelsRpm, new VehicleAudio.Engine(), out int g);
        Assert.True(g == gear && MathF.Abs(got - rpm) < 0.5f,
            $"wheels {F(wheelsRpm)} rpm: gear {g} at {F(got)} rpm, expected gear {gear} at {F(rpm)}");
    }

    [Fact]
    public void Engine_pitch_follows_rpm_within_its_range_over_a_full_throttle_run()
    {
        Load();
        var car = Take("Sedan", new Vector3(-40f, 0.2f, -90f));
        var audio = car.GetComponent<VehicleAudio>()!;
        var engine = audio.engine;
        var source = engine.audioSource!;
        Assert.True(audio.Enabled && source.IsPlaying, "the driven car's engine is silent");

        Step(1f);
        Assert.True(audio.simulatedGear == 0 && MathF.Abs(audio.simulatedEngineRpm - engine.idleRpm) < 5f &&
                    MathF.Abs(source.Pitch - engine.idlePitch) < 0.01f,
            $"at rest: gear {audio.simulatedGear}, {F(audio.simulatedEngineRpm)} rpm, pitch {F(source.Pitch)}");

        car.throttleInput = 1f;
        var gears = new List<int>();
        float minPitch = float.MaxValue, maxPitch = float.MinValue, worst = 0f;
        int downSteps = 0;
        float lastRpm = 0f, lastPitch = 0f;
        StepUntil(() => false, 12f, () =>
        {
            int g = audio.simulatedGear;
            if (gears.Count == 0 || gears[^1] != g) gears.Add(g);
            float p = source.Pitch, rpm = audio.simulatedEngineRpm;
            minPitch = MathF.Min(minPitch, p);
            maxPitch = MathF.Max(maxPitch, p);
            // With the throttle held its boost settles at 500 rpm: the pitch is then a straight function of rpm.
            float expected = MathX.Lerp(engine.idlePitch, engine.maxPitch, MathX.InverseLerp(engine.idleRpm, engine.maxRpm, rpm + 500f));
            if (Time.Elapsed > 3f) worst = MathF.Max(worst, MathF.Abs(p - expected));
            if (rpm < lastRpm - 50f && p < lastPitch) downSteps++;
            lastRpm = rpm;
            lastPitch = p;
        });

        string run = $"gears {string.Join(",", gears)}, pitch {F(minPitch)}..{F(maxPitch)}, top speed {F(car.speed)} m/s";
        Assert.True(gears.Contains(3) && gears.IndexOf(1) < gears.IndexOf(2) && gears.IndexOf(2) < gears.IndexOf(3), run);
        Assert.True(minPitch >= engine.idlePitch - 1e-4f && maxPitch <= engine.maxPitch + 1e-4f, run);
        Assert.True(worst < 0.03f, $"pitch strays {F(worst)} from the rpm curve; {run}");
        Assert.True(downSteps >= 2, $"pitch fell with the rpm at {downSteps} frames; {run}");
    }
}
