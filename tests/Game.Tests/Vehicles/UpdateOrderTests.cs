using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Vehicles;
using CityDrift.Game.Tests.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>A car's input runs before its controller in every physics step, however the scene enabled them.</summary>
public class UpdateOrderTests
{
    /// <summary>
    /// Steps until the input has handed the car a throttle, then looks at what the drive wheels did in that same
    /// step: a controller that ran first would still have braked them on the old, empty input.
    /// </summary>
    static void ThrottleReachesTheWheelsInTheSameStep(VehicleController car, Action frame)
    {
        for (int i = 0; i < 60 && car.throttleInput <= 0f; i++) frame();
        Assert.True(car.throttleInput > 0f, "the key never reached the car's input");
        var drive = car.wheelData.Where(w => w.wheel.drive).ToArray();
        Assert.NotEmpty(drive);
        Assert.All(drive, w => Assert.True(!w.isBraking && w.finalInput > 0f,
            $"{w.collider.Name} used {w.finalInput} (braking {w.isBraking}) in the step that brought throttle {car.throttleInput}"));
    }

    [Fact]
    public void On_the_test_track_W_reaches_the_sedans_wheels_in_the_step_its_input_reads_it()
    {
        Track.Load();
        var sedan = Track.Car(CarCatalogue.Sedan.Name);
        Assert.Equal(0f, sedan.throttleInput);
        Input.SimulateKey(KeyCode.W, true);
        ThrottleReachesTheWheelsInTheSameStep(sedan, Track.Frame);
        Input.SimulateKey(KeyCode.W, false);
    }

    [Fact]
    public void In_the_city_W_reaches_the_driven_cars_wheels_in_the_step_after_the_press()
    {
        var city = City.Load();
        city.WalkToCar();
        City.Tap(NewDriftKeys.GetInOut);
        Assert.True(city.StepUntil(() => city.Driving && !city.Car.GetComponent<Rigidbody>()!.IsKinematic, 2f), "never got in");
        city.Step(0.5f);
        Assert.Equal(0f, city.Vehicle.throttleInput);
        City.Key(KeyCode.W, true);
        ThrottleReachesTheWheelsInTheSameStep(city.Vehicle, City.Frame);
        City.Key(KeyCode.W, false);
    }
}
