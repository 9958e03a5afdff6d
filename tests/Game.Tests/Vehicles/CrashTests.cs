using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Vehicles;
using CityDrift.Game.Tests.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>Nitro-speed crashes into what does not give way: a parked (kinematic) car of the city and a static barrier.</summary>
public class CrashTests
{
    const float Speed = 50f;

    /// <summary>How deep two upright cars' footprints overlap (0 when apart), by separating axes.</summary>
    internal static float FootprintOverlap(Transform a, Vector3 sizeA, Transform b, Vector3 sizeB) =>
        MathF.Max(0f, FootprintDepth(a, sizeA, b, sizeB));

    /// <summary>The same, signed: the gap between the footprints when they are apart, as a negative depth.</summary>
    internal static float FootprintDepth(Transform a, Vector3 sizeA, Transform b, Vector3 sizeB)
    {
        Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));
        Vector2[] Corners(Transform t, Vector3 s)
        {
            var c = new Vector2(t.Position.X, t.Position.Z);
            var f = Flat(t.Forward) * s.Z / 2f;
            var r = Flat(t.Right) * s.X / 2f;
            return new[] { c + f + r, c + f - r, c - f + r, c - f - r };
        }
        var ca = Corners(a, sizeA);
        var cb = Corners(b, sizeB);
        float depth = float.MaxValue;
        foreach (var axis in new[] { Flat(a.Forward), Flat(a.Right), Flat(b.Forward), Flat(b.Right) })
        {
            float minA = ca.Min(p => Vector2.Dot(p, axis)), maxA = ca.Max(p => Vector2.Dot(p, axis));
            float minB = cb.Min(p => Vector2.Dot(p, axis)), maxB = cb.Max(p => Vector2.Dot(p, axis));
            depth = MathF.Min(depth, MathF.Min(maxA - minB, maxB - minA));
        }
        return depth;
    }

    static CarSpec Model(string name) => CarCatalogue.Cars.Single(c => c.Name == name);

    /// <summary>Runs on after the hit; checks height, overlap and that no drift is paid once the car lies still.</summary>
    static void AfterTheHit(VehicleController car, float restY, Func<float> overlap, Action frame, float frameTime, string what)
    {
        int paidAtRest = -1, frames = (int)(5f / frameTime);
        float worstOverlap = 0f;
        for (int i = 0; i < frames; i++)
        {
            frame();
            worstOverlap = MathF.Max(worstOverlap, overlap());
            if (paidAtRest < 0 && i * frameTime > 2.5f && car.cachedRigidbody.Velocity.Length() < 0.2f) paidAtRest = car.totalDrifts;
        }
        var t = car.Transform;
        bool rolled = t.Up.Y < 0.5f;
        Assert.True(rolled || MathF.Abs(t.Position.Y - restY) < 0.1f,
            $"{what}: ends at y {t.Position.Y:0.###} (rests at {restY:0.###}), up {t.Up.Y:0.##}");
        Assert.True(t.Position.Y > restY - 0.1f, $"{what}: sank to y {t.Position.Y:0.###}");
        Assert.True(worstOverlap < 0.15f, $"{what}: went {worstOverlap:0.##} m into what it hit");
        Assert.True(paidAtRest < 0 || car.totalDrifts == paidAtRest, $"{what}: paid {car.totalDrifts - paidAtRest} drifts lying still");
    }

    // 0 sedan, 1 SUV, 2 drift car, 3 sports (the garage order). The parked sedan faces -z: coming up +z meets its nose.
    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(3, false)]
    public void At_50_metres_a_second_into_a_parked_car_it_stays_on_the_ground_and_out_of_it(int carIndex, bool headOn)
    {
        var city = City.Load(() => Prefs.SetInt("CarSelected", carIndex));
        city.WalkToCar();
        City.Tap(KeyCode.F);
        city.Step(0.5f);
        var car = city.Vehicle;
        var rb = car.cachedRigidbody;
        float restY = car.Transform.Position.Y;
        var parked = Runtime.Roots.Single(r => r.Name == "ParkedSedan").Transform;
        Assert.True(parked.GetComponent<Rigidbody>()!.IsKinematic);

        float yaw = headOn ? 0f : 180f;
        var dir = Vector3.Transform(VecX.Forward, VecX.Euler(0f, yaw, 0f));
        var start = parked.Position - dir * 30f;
        rb.MovePosition(new Vector3(start.X, restY, start.Z));
        rb.MoveRotation(VecX.Euler(0f, yaw, 0f));
        rb.Velocity = dir * Speed;
        rb.AngularVelocity = Vector3.Zero;
        City.Key(KeyCode.W, true);
        try
        {
            var size = CarCatalogue.Garage[carIndex].Model.BodySize;
            AfterTheHit(car, restY, () => FootprintOverlap(car.Transform, size, parked, CarCatalogue.Sedan.BodySize),
                City.Frame, City.Dt, $"{CarCatalogue.Garage[carIndex].Model.Name} {(headOn ? "head-on" : "from behind")}");
        }
        finally { City.Key(KeyCode.W, false); }
    }

    [Theory]
    [InlineData("Sedan")]
    [InlineData("SUV")]
    [InlineData("DriftCar")]
    [InlineData("Sports")]
    public void At_50_metres_a_second_into_a_barrier_it_stops_at_its_face(string name)
    {
        Track.Load();
        var barrier = Runtime.Roots.Single(r => r.Name == "Walls").Transform.Find("Barrier")!;
        var car = Track.Take(name, new Vector3(barrier.Position.X, 0.2f, barrier.Position.Z - 40f));
        Track.Step(1f);
        float restY = car.Transform.Position.Y;
        car.cachedRigidbody.Velocity = VecX.Forward * Speed;
        car.throttleInput = 1f;
        var model = Model(name);
        // The barrier as a footprint 14 m wide and 1 m deep.
        AfterTheHit(car, restY, () => FootprintOverlap(car.Transform, model.BodySize, barrier, new Vector3(14f, 2f, 1f)),
            Track.Frame, Track.Dt, name + " into the barrier");
        // Beyond it and within its width: through it. Past one of its ends, the car went round it.
        var at = car.Transform.Position;
        Assert.True(at.Z < barrier.Position.Z || MathF.Abs(at.X - barrier.Position.X) > 7f + model.BodySize.X / 2f,
            $"{name} went through the barrier to ({at.X:0.##}, {at.Z:0.##})");
    }
}
