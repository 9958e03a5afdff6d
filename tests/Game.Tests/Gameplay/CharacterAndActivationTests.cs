/*
 * Covers the links between the character, the car, the world's triggers and the manager f.Gm. A
 * walker with TriggerObjects touches car and water triggers, DistanceActivator switches objects by
 * their distance from its player, and AirStraightFall levels a car in flight. Getting in and out
 * ties the first two together, since it changes both the manager's current car and the transform
 * that the activator follows. Trigger and timing results appear only after frames have run, so the
 * steps between an action and its check are part of the test.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Gameplay.Pickups;
using CityDrift.Game.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>The walker's car and water triggers, the distance pass every 2 seconds, and levelling in the air.</summary>
public class CharacterAndActivationTests
{
    /// <summary>
    /// The capsule is 1.8 high and centred at 0.9, so its feet stand at the object's position.
    /// TriggerObjects is the component whose reactions are being tested.
    /// </summary>
    static SceneObject Walker(Pickups f, Vector3 at)
    {
        var w = new SceneObject("Walker") { Tag = "Player" };
        w.Transform.Position = at;
        var cc = w.AddComponent<CharacterController>();
        cc.Height = 1.8f;
        cc.Radius = 0.3f;
        cc.Center = new Vector3(0f, 0.9f, 0f);
        w.AddComponent<TriggerObjects>();
        return w;
    }

    /// <summary>
    /// Places the walker directly at the goal, so triggers on the way are not touched. The two
    /// frames let the overlap be noticed and its reaction run before the caller checks.
    /// </summary>
    static void WalkTo(SceneObject walker, Vector3 to)
    {
        walker.Transform.Position = to;
        Frame();
        Frame();
    }

    [Fact]
    public void Walker_at_a_car_offers_the_door_and_leaving_any_car_trigger_clears_it_even_inside_another()
    {
        var f = Build();
        // Parking switches the car's door trigger on. Clearing Trigger_Car afterwards makes sure
        // that a later value comes from the walker.
        f.Pick.ExitCar();
        f.Gm.Trigger_Car = null;
        // A second car whose trigger sits two levels below its top object and overlaps the first car's.
        var carB = new SceneObject("CarB");
        carB.Transform.Position = new Vector3(3f, 0f, 0f);
        var body = new SceneObject("Body", carB.Transform);
        // This trigger is 3 wide around x = 3, so it spans 1.5 to 4.5. With a radius of 0.3 the
        // walker reaches 1.8 when standing at 1.5 and touches it, but only -0.7 when standing at
        // -1.
        Trigger("EnterTriggerB", "hitCar", new Vector3(3f, 2f, 5f), Vector3.Zero, body.Transform);
        var walker = Walker(f, new Vector3(-10f, 0f, 0f));
        Frame();
        using var log = Log.Capture();

        WalkTo(walker, new Vector3(-1f, 0f, 0f));          // in A's trigger only
        Assert.True(f.Gm.DoorEnter!.ActiveSelf);
        Assert.Same(f.Car.SceneObject, f.Gm.Trigger_Car);
        WalkTo(walker, new Vector3(1.5f, 0f, 0f));         // in both: B becomes current
        Assert.Same(carB, f.Gm.Trigger_Car);
        WalkTo(walker, new Vector3(3.5f, 0f, 0f));         // out of A, still in B
        // Leaving A clears the current car although it was B. The walker is already inside B, so
        // no new enter event brings B back.
        Assert.Null(f.Gm.Trigger_Car);
        Assert.False(f.Gm.DoorEnter.ActiveSelf);
        Assert.Equal(new[] { "Trigger Enter CAR", "Trigger Enter CAR", "Trigger Exit CAR" },
            log.Lines.Where(l => l.StartsWith("Trigger ")));

        // A "hitCar" trigger with nothing above it names no car.
        Trigger("Loose", "hitCar", new Vector3(2f, 2f, 2f), new Vector3(-30f, 0f, 0f));
        WalkTo(walker, new Vector3(-30f, 0f, 0f));
        // The loose trigger is reported as an error in the log, and no door is offered for it.
        Assert.Null(f.Gm.Trigger_Car);
        Assert.False(f.Gm.DoorEnter.ActiveSelf);
        Assert.Contains(log.Lines, l => l.StartsWith("Error: hitCar trigger 'Loose'"));
    }

    [Fact]
    public void Walking_up_getting_in_driving_and_getting_out_again_passes_the_car_between_trigger_and_manager()
    {
        var f = Build();
        f.Pick.ExitCar();
        f.Gm.Trigger_Car = null;
        var walker = Walker(f, new Vector3(-10f, 0f, 0f));
        f.Gm.Person = walker;
        var da = new SceneObject("DistanceActivator").AddComponent<DistanceActivator>();
        // The activator measures from its player, so getting in must hand it the car and getting
        // out must give it the walker again.
        f.Gm._distanceActivator = da;
        Frame();

        WalkTo(walker, new Vector3(-1.2f, 0f, 0f));
        Assert.True(f.Gm.DoorEnter!.ActiveSelf);
        f.Gm.ActiveCar();
        Assert.False(f.Gm.DoorEnter.ActiveSelf);
        Assert.False(f.EnterTrigger.ActiveSelf);
        Assert.Same(f.Car.Transform, da.player);

        f.Car.throttleInput = 1f;
        f.Step(3f);
        f.Car.throttleInput = 0f;
        f.Car.brakeInput = 1f;
        // Waits for the car to come nearly to rest before getting out, for at most 10 seconds.
        Assert.True(f.StepUntil(() => MathF.Abs(f.Car.speed) < 0.05f, 10f));
        Assert.Same(f.Car.SceneObject, f.Gm.Trigger_Car);
        Assert.False(f.Gm.DoorEnter.ActiveSelf);

        f.Gm.InactiveCar();
        // The door trigger has only just been switched on again; the frames let it notice the
        // character beside it.
        Frame();
        Frame();
        // Left beside the car, the character stands in its trigger again.
        Assert.True(f.Body.IsKinematic);
        Assert.True(f.EnterTrigger.ActiveSelf);
        Assert.True(f.Gm.DoorEnter.ActiveSelf);
        Assert.Same(f.Car.SceneObject, f.Gm.Trigger_Car);
        Assert.Same(walker.Transform, da.player);
    }

    [Fact]
    public void Water_fails_the_walker_and_the_car_and_stays_up_after_leaving()
    {
        var f = Build();
        var pond = Gate("Water", 40f, "Pond");
        var walker = Walker(f, new Vector3(30f, 0f, 60f));
        Frame();
        WalkTo(walker, new Vector3(0f, 0f, 40f));
        Assert.True(f.Gm.WaterFailed_Panel!.ActiveSelf, "walker in water: no panel");
        WalkTo(walker, new Vector3(30f, 0f, 60f));
        Assert.True(f.Gm.WaterFailed_Panel.ActiveSelf);

        // Leaving the water does not hide the panel, so it is closed by hand. The walker now
        // stands away from the pond, which leaves the car as the only possible cause of a second
        // showing.
        f.Gm.WaterFailed_Panel.SetActive(false);
        f.Car.SceneObject.AddComponent<Cruise>().speed = 10f;
        Assert.True(f.StepUntil(() => f.Gm.WaterFailed_Panel.ActiveSelf, 6f), "car in water: no panel");
        // Water stays active after being touched, unlike a speed gate, which is switched off when
        // passed.
        Assert.True(pond.ActiveSelf);
    }

    [Fact]
    public void Distance_pass_runs_at_once_then_every_2_seconds_inclusive_at_100_and_keeps_collected_gates_off()
    {
        var f = Build();
        var player = new SceneObject("Player").Transform;
        // Without a value for collected the object gets no Collectable at all, which differs from
        // having one that is not collected.
        SceneObject At(string name, float x, bool on, bool? collected = null)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 0f, 0f);
            if (collected is { } c) o.AddComponent<Collectable>().IsCollected = c;
            o.SetActive(on);
            return o;
        }
        var near = At("Near", 50f, false);
        var edge = At("Edge", 100f, false);
        var far = At("Far", 150f, true);
        var gate = At("Gate", 30f, false, false);
        var kept = At("Collected", 30f, false, true);
        var farKept = At("FarCollected", 180f, true, true);
        // A destroyed object and a null entry both go into the list to show that the pass skips
        // them without failing.
        var gone = At("Gone", 10f, false);
        SceneObject.Destroy(gone);
        var da = new SceneObject("DistanceActivator").AddComponent<DistanceActivator>();
        da.player = player;
        da.Cars = new[] { near, edge, far, null, gone };
        da.CheckpointSpeed = new[] { gate, kept, farKept };

        Frame();
        // Near and Edge come on, with exactly 100 still in range, and Far goes off. The
        // uncollected gate comes on, while a collected one stays off when near and is switched off
        // when far.
        Assert.Equal(new[] { true, true, false, true, false, false },
            new[] { near, edge, far, gate, kept, farKept }.Select(o => o.ActiveSelf));

        // The player walks away: nothing changes before the next pass, 2 s after the first.
        player.Position = new Vector3(400f, 0f, 0f);
        float first = Time.Elapsed;
        // Just short of the period, the earlier states must still stand although the player is now
        // hundreds of units away.
        f.Step(1.96f);
        Assert.True(near.ActiveSelf && gate.ActiveSelf);
        // The 0.02 s frames add up a hair short of 2 s, so the pass may land one frame later.
        Assert.True(f.StepUntil(() => !near.ActiveSelf, 0.06f), "no pass 2 s after the first");
        float period = Time.Elapsed - first;
        Assert.True(period is >= 1.99f and <= 2.03f, $"second pass {F(period)} s after the first");
        Assert.False(edge.ActiveSelf || gate.ActiveSelf);
    }

    [Fact]
    public void Passed_gate_in_range_is_switched_back_on_by_the_next_pass_and_pays_again()
    {
        var f = Build();
        var gate = Gate("Speed", 15f);
        gate.AddComponent<Collectable>();
        var da = new SceneObject("DistanceActivator").AddComponent<DistanceActivator>();
        da.player = f.Car.Transform;
        da.CheckpointSpeed = new[] { gate };
        var cruise = f.Car.SceneObject.AddComponent<Cruise>();
        cruise.speed = 10f;

        Assert.True(f.StepUntil(() => !gate.ActiveSelf, 4f));
        Assert.Equal(15, Score);
        // Stopping the car keeps it near the gate, so the gate is in range at the next pass. The
        // limit of 2.05 seconds is one period plus a little slack.
        cruise.speed = 0f;
        Assert.True(f.StepUntil(() => gate.ActiveSelf, 2.05f), "gate not back on within one pass");
        f.Place(0f);
        cruise.speed = 10f;
        Assert.True(f.StepUntil(() => !gate.ActiveSelf, 4f));
        // Passing the gate hides it but does not mark it as collected, so the activator brings it
        // back and the second pass adds another 15.
        Assert.Equal(30, Score);
    }

    [Fact]
    public void Car_in_the_air_loses_its_roll_and_spin_but_keeps_heading_and_nose_down_pitch_until_it_lands()
    {
        var f = Build();
        var air = f.Car.SceneObject.AddComponent<AirStraightFall>();
        air.wheelColliders = f.Car.GetComponentsInChildren<WheelCollider>();
        Frame();
        f.Body.MovePosition(new Vector3(0f, 2.5f, 0f));
        Frame(); // the wheels report the ground of the last step
        f.Body.MoveRotation(VecX.Euler(12f, 40f, 25f));
        f.Body.AngularVelocity = new Vector3(1f, 2f, 3f);
        Frame();
        Frame();

        var e = VecX.ToEuler(f.Car.Transform.Rotation);
        // The roll goes from 25 to 0 while pitch and yaw keep 12 and 40. DeltaAngle handles
        // wrap-around: 359.8 against 0 counts as -0.2.
        Assert.True(MathF.Abs(MathX.DeltaAngle(e.X, 12f)) < 0.5f && MathF.Abs(MathX.DeltaAngle(e.Y, 40f)) < 0.5f
                    && MathF.Abs(MathX.DeltaAngle(e.Z, 0f)) < 0.5f, $"in the air: pitch {F(e.X)}, yaw {F(e.Y)}, roll {F(e.Z)}");
        // Only the spin is removed; the falling speed has to survive.
        Assert.True(f.Body.AngularVelocity.Length() < 1e-3f);
        Assert.True(f.Body.Velocity.Y < -0.1f, "gravity still pulls the car down");

        Assert.True(f.StepUntil(() => air.wheelColliders.Any(w => w!.IsGrounded), 4f), "never landed");
        f.Step(1f);
        // Tips the car by 4 degrees and returns the signed roll one frame later. On its wheels it
        // must keep more than 1 degree, which leaves room for the suspension to settle.
        float Tilted()
        {
            f.Body.MoveRotation(VecX.Euler(0f, 40f, 4f));
            Frame();
            return MathX.DeltaAngle(0f, VecX.ToEuler(f.Car.Transform.Rotation).Z);
        }
        float roll = Tilted();
        Assert.True(MathF.Abs(roll) > 1f, $"levelled on the ground: roll {F(roll)}");

        // With no wheels listed the car is levelled on the ground too.
        air.wheelColliders = Array.Empty<WheelCollider?>();
        f.Step(1f);
        roll = Tilted();
        // An empty list contains no grounded wheel, so the car counts as airborne and the 4
        // degrees are removed.
        Assert.True(MathF.Abs(roll) < 0.01f, $"no wheels listed: roll {F(roll)}");
    }
}
