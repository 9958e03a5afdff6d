/*
 * Loads the city and measures the meshes in and on its cars against the body sizes of their
 * models. Every mesh box is converted into the space of its own car, so position and heading in
 * the city play no part. Cars are matched to models by object name, which makes the naming rule
 * part of what the test relies on.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>What is drawn in and on each car of the city fits its body: seated figures under the roof, wheels clear of the sides.</summary>
public class CarFitTests
{
    /// <summary>
    /// Converts the eight corners of the mesh's box and encloses them again. For a rotated part the
    /// result can be larger than the mesh itself, so the fit is judged on the cautious side.
    /// </summary>
    static (Vector3 min, Vector3 max) InCar(MeshRenderer r, Transform car)
    {
        var b = r.Mesh!.Bounds;
        var world = r.Transform.LocalToWorld;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign for x, y and z: i = 5 is binary 101 and
            // gives +x, -y, +z.
            var corner = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = car.InverseTransformPoint(Vector3.Transform(corner, world));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    [Fact]
    public void Every_seated_figure_sits_under_its_roof_and_every_wheel_clears_the_body_side()
    {
        City.Load();
        // Garage cars are named by index and model, so index 2 with a model named "Van" becomes
        // "Car2Van". ToDictionary throws on a repeated name, and the lookup below throws for a car
        // that has no model.
        var models = CarCatalogue.Garage.Select((k, i) => k.Model with { Name = "Car" + i + k.Model.Name })
            .Concat(NewDriftScene.ParkedCars.Select(p => p.model)).Concat(NewDriftScene.OfferCars)
            .ToDictionary(s => s.Name);
        int figures = 0, wheels = 0;
        foreach (var pick in SceneObject.FindObjectsOfType<PickCar>(true))
        {
            var car = pick.Transform;
            var model = models[car.Name];
            var half = model.BodySize / 2f;
            foreach (var figure in pick.SitPlayer.Where(f => f != null))
                foreach (var r in figure!.GetComponentsInChildren<MeshRenderer>(true))
                {
                    var (min, max) = InCar(r, car);
                    figures++;
                    // The head must stay 1 cm below the roof while the lowest point may dip 1 cm
                    // under the floor: with a roof at 1.40 the limit is 1.39.
                    Assert.True(max.Y <= model.RoofHeight - 0.01f && min.Y >= model.FloorHeight - 0.01f,
                        $"{car.Name}: {figure.Name}/{r.Name} spans y {min.Y:0.00}..{max.Y:0.00}, body {model.FloorHeight:0.00}..{model.RoofHeight:0.00}");
                    Assert.True(MathF.Abs(min.X) < half.X && MathF.Abs(max.X) < half.X && max.Z < half.Z && min.Z > -half.Z,
                        $"{car.Name}: {figure.Name}/{r.Name} reaches x {min.X:0.00}..{max.X:0.00}, z {min.Z:0.00}..{max.Z:0.00}");
                }
            foreach (var w in car.GetComponent<VehicleController>()!.wheels)
            {
                var tyre = w.wheelTransform!.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.Name == "Tyre");
                var (min, max) = InCar(tyre, car);
                // Left and right wheels have their outer face on opposite signs of x, so the
                // larger absolute value is taken. For a body 2 m wide it must exceed 1.03 m.
                float outer = MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X));
                wheels++;
                // The bumper strip is the widest part, 2 % wider than the body.
                Assert.True(outer > model.BodySize.X * 0.51f + 0.01f, $"{car.Name}: tyre outer face at {outer:0.000} m, body side at {half.X:0.000} m");
            }
        }
        // Empty loops would pass silently, so at least one figure and one wheel must have been
        // measured.
        Assert.True(figures > 0 && wheels > 0);
    }
}
