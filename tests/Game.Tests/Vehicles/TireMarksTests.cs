/*
 * Provokes a handbrake slide with the drift car and inspects what it leaves: the tyre mark quads
 * in the renderer's ring buffer and the smoke particles with their sprite. Slide does the driving
 * for both tests, while Marks and Smoke find the root objects belonging to a ground by name. The
 * first test shrinks the mark buffer before driving so that it wraps around; the second repeats
 * the slide on asphalt and on grass and compares the puffs' colours.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>Skid marks and smoke left by a slide on TestTrack's asphalt.</summary>
public class TireMarksTests
{
    /// <summary>
    /// Single throws unless exactly one root has the name, so a missing or doubled renderer fails
    /// the test here.
    /// </summary>
    static TireMarksRenderer Marks(string ground) => Runtime.Roots.Single(r => r.Name == ground + "TireMarks").GetComponent<TireMarksRenderer>()!;
    static ParticleSystem Smoke(string ground) => Runtime.Roots.Single(r => r.Name == ground + "TireSmoke").GetComponent<ParticleSystem>()!;

    /// <summary>
    /// The cross product of two edges from corner 0 is twice the area of triangle 0-1-2, which for
    /// a parallelogram is the whole quad. It is zero when the corners coincide or lie in line.
    /// </summary>
    static float Area(TireMarksRenderer r, int slot)
    {
        var a = r.GetSegmentVertex(slot, 0);
        var b = r.GetSegmentVertex(slot, 1);
        var c = r.GetSegmentVertex(slot, 2);
        return Vector3.Cross(b - a, c - a).Length();
    }

    /// <summary>
    /// Needs a car already taken over by Take. It must reach 16 m/s within 15 s, then full steering
    /// and handbrake break it loose for 1.5 s. The inputs stay set on return, so the car is still
    /// sliding when the caller looks.
    /// </summary>
    static void Slide(VehicleController car)
    {
        car.throttleInput = 1f;
        Assert.NotNull(StepUntil(() => car.speed >= 16f, 15f));
        car.throttleInput = 0.3f;
        car.steerInput = 1f;
        car.handbrakeInput = 1f;
        Step(1.5f);
    }

    [Fact]
    public void A_slide_leaves_fading_quads_and_smoke_and_a_full_buffer_reuses_the_oldest()
    {
        Load();
        var marks = Marks("Asphalt");
        // A small buffer so one slide fills it; the renderer sizes itself when enabled.
        marks.Enabled = false;
        marks.maxMarks = 5;
        marks.Enabled = true;
        Assert.Equal(10, marks.segmentArraySize);

        var car = Take("DriftCar", new Vector3(-40f, 0.2f, -80f));
        Step(0.5f);
        Assert.True(marks.segmentCount == 0, $"{marks.segmentCount} segments before any slide");

        Slide(car);
        Frame();
        int n = marks.segmentArraySize;
        // segmentCount keeps counting past the buffer's size, so more than 20 with 10 slots means
        // that every slot has been rewritten at least once.
        Assert.True(marks.segmentCount > 2 * n, $"a 1.5 s slide left only {marks.segmentCount} segments");
        Assert.True(Smoke("Asphalt").ParticleCount > 0, "the slide threw no smoke");

        // Every slot now holds a recent quad near the car, none collapsed to a point.
        var carPos = car.Transform.Position;
        for (int s = 0; s < n; s++)
        {
            float far = Vector3.Distance(marks.GetSegmentVertex(s, 0), carPos);
            Assert.True(Area(marks, s) > 1e-3f && far < 12f, $"slot {s}: area {F(Area(marks, s))}, {F(far)} m from the car");
        }

        // The oldest half fades in from nothing; the newest half keeps its intensity.
        int oldest = marks.segmentCount % n;
        int newest = (marks.segmentCount - 1) % n;
        float oldA = marks.GetSegmentColor(oldest, 0).A, newA = marks.GetSegmentColor(newest, 0).A;
        Assert.True(oldA == 0f && newA > 0.05f, $"oldest quad alpha {F(oldA)}, newest {F(newA)}");
        var mesh = marks.mesh!;
        Assert.Equal(4 * n, mesh.VertexCount);
        // Each slot owns four consecutive mesh vertices, so corner 2 of slot 2 is vertex 10. This
        // checks that the colours reached the mesh and not just the renderer's own store.
        Assert.Equal(marks.GetSegmentColor(newest, 2), mesh.Colors[newest * 4 + 2]);
    }

    [Theory]
    [InlineData("Asphalt", -40f)]
    [InlineData("Grass", TestTrackScene.GrassStartX + 30f)]
    public void Tyre_smoke_is_soft_round_puffs_that_grow_and_fade_grey_white_on_asphalt_brown_on_grass(string ground, float x)
    {
        Load();
        var car = Take("DriftCar", new Vector3(x, 0.2f, -60f));
        Step(0.5f);
        Slide(car);
        var smoke = Smoke(ground);
        Assert.True(smoke.ParticleCount > 0, $"a slide on {ground} threw nothing");

        foreach (var q in smoke.Particles)
        {
            // Copies of the particle with only its remaining life changed, so Look can be asked
            // about both ends of a puff's life without stepping the simulation.
            var born = q with { RemainingLifetime = q.Lifetime };
            var dying = q with { RemainingLifetime = q.Lifetime * 0.001f };
            var (c0, s0) = smoke.Look(born);
            var (c1, s1) = smoke.Look(dying);
            Assert.True(c0.A == 0f && c1.A < 0.01f && s1 > 2f * s0, $"a puff starts at alpha {F(c0.A)} and size {F(s0)}, ends at alpha {F(c1.A)} and size {F(s1)}");
            var c = q.Color;
            bool greyWhite = c.R > 0.7f && MathF.Abs(c.R - c.B) < 0.05f;
            // Brown means red over green over blue with a clear spread, and darker than the
            // grey-white limit, so no colour can satisfy both tests.
            bool brown = c.R > c.G && c.G > c.B && c.R - c.B > 0.15f && c.R < 0.7f;
            Assert.True(ground == "Asphalt" ? greyWhite : brown, $"smoke on {ground} is {F(c.R)}, {F(c.G)}, {F(c.B)}");
        }

        // The sprite fades from its middle to nothing at the rim, with no step on the way.
        var sprite = smoke.Sprite!;
        // Reads along pixel row 32, from the rim at column 0 to the middle at column 32.
        float Alpha(int px) => sprite.Pixels![32 * sprite.Width + px].A;
        Assert.True(Alpha(32) > 0.95f && Alpha(0) < 0.01f && Alpha(16) is > 0.3f and < 0.7f, $"puff alpha {F(Alpha(32))} mid, {F(Alpha(16))} half-way, {F(Alpha(0))} rim");
        for (int px = 1; px < 32; px++)
            Assert.True(Alpha(px) - Alpha(px - 1) < 0.1f, $"the puff's alpha jumps at {px} px from its edge");
    }
}
