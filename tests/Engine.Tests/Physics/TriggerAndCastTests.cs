/*
 * Checks trigger events, ray and sphere casts, layer rules and the upkeep of static colliders
 * whose transforms move. The gate tests share GateScene, in which a car and a trigger both carry a
 * PhysicsProbe, so that the events can be compared from both sides. Trigger and collision
 * callbacks arrive while Steps runs, so tests change the scene, step, and then read the probes.
 * The cast test needs no steps: it queries a row of boxes along z directly after building them.
 */
using System.Numerics;
using static CityDrift.Engine.PhysicsTests.PhysicsFixture;
using Xunit;

namespace CityDrift.Engine.PhysicsTests;

public class TriggerAndCastTests
{
    /// <summary>
    /// Rewrites the velocity in each fixed step, so the speed stays constant whatever the solver
    /// did to it before. A test may change Speed midway.
    /// </summary>
    sealed class Drive : Behaviour
    {
        public Vector3 Speed;
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = Speed;
    }

    /// <summary>A 1 m box driving along z at 5 m/s, through a gate 1 m deep at z = 5.</summary>
    static (Rigidbody car, PhysicsProbe carProbe, BoxCollider gate, PhysicsProbe gateProbe) GateScene(bool kinematic = false)
    {
        Runtime.StartEmptyScene();
        var gate = Box("Gate", new Vector3(0, 0, 5), new Vector3(4, 3, 1), trigger: true);
        // PhysicsProbe logs the tag of the other collider, so both tags are set to tell the two
        // logs apart.
        gate.Tag = "CheckPoint";
        var gateProbe = gate.SceneObject.AddComponent<PhysicsProbe>();
        var car = Body("Car", new Vector3(0, 0, 0), Vector3.One, gravity: false);
        car.Tag = "Player";
        car.IsKinematic = kinematic;
        // A kinematic car gets no Drive and stands still until KinematicDrive moves it.
        if (!kinematic) car.SceneObject.AddComponent<Drive>().Speed = new Vector3(0, 0, 5);
        return (car, car.SceneObject.AddComponent<PhysicsProbe>(), gate, gateProbe);
    }

    /// <summary>
    /// Moves 0.1 m a step, which is the 5 m/s of Drive. The target is taken from the current
    /// position, so a step has to follow each move before the next is worked out.
    /// </summary>
    static void KinematicDrive(Rigidbody car, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            car.MovePosition(car.Position + new Vector3(0, 0, 0.1f));
            Steps(1);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Driving_through_a_gate_enters_once_and_exits_once(bool kinematic)
    {
        var (car, carProbe, _, gateProbe) = GateScene(kinematic);
        if (kinematic) KinematicDrive(car, 100); else Steps(100); // 10 m
        Assert.True(car.Transform.Position.Z > 9f, $"car at {F(car.Transform.Position)}");
        // The gate spans z 4.5 to 5.5 and the car reaches 0.5 m either way, so they overlap while
        // the car's centre is between 4 and 6, roughly steps 40 to 60. Comparing the whole log
        // checks the order as well as the counts.
        Assert.Equal(new[] { "enter CheckPoint", "exit CheckPoint" }, carProbe.Log);
        Assert.Equal(new[] { "enter Player", "exit Player" }, gateProbe.Log);
    }

    [Fact]
    public void A_gate_switched_off_inside_sends_no_exit_and_enters_again_when_switched_on()
    {
        var (car, carProbe, gate, _) = GateScene();
        // Drive would otherwise carry the car out of the gate; with zero speed it stays where the
        // next line puts it.
        car.GetComponent<Drive>()!.Speed = Vector3.Zero;
        car.Transform.Position = new Vector3(0, 0, 5);
        Steps(2);
        Assert.Equal(1, carProbe.Enters);

        gate.Enabled = false;
        Steps(5);
        // Switching the gate off ends the overlap silently: Exits stays 0 here and through the
        // rest of the test.
        Assert.Equal((1, 0), (carProbe.Enters, carProbe.Exits));
        gate.Enabled = true;
        // Enabling sends nothing by itself; the new enter comes with the next step, as the check
        // after Steps(1) shows.
        Assert.Equal(1, carProbe.Enters);
        Steps(1);
        Assert.Equal((2, 0), (carProbe.Enters, carProbe.Exits));

        // Switching the whole object off and on must act like the collider's own switch: no exit,
        // then a third enter.
        gate.SceneObject.SetActive(false);
        Steps(3);
        gate.SceneObject.SetActive(true);
        Steps(1);
        Assert.Equal((3, 0), (carProbe.Enters, carProbe.Exits));

        // Destroying the trigger with the car still inside sends no exit either.
        SceneObject.Destroy(gate.SceneObject);
        Steps(3);
        Assert.Equal((3, 0), (carProbe.Enters, carProbe.Exits));
    }

    [Fact]
    public void A_resting_body_stays_inside_a_trigger_while_asleep()
    {
        Runtime.StartEmptyScene();
        Floor();
        var zone = Box("Water", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        zone.Tag = "Water";
        var rb = Body("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var probe = rb.SceneObject.AddComponent<PhysicsProbe>();
        // Six seconds, long enough for the crate to fall asleep inside the zone, which reaches
        // from y = 0 to 2. A single log entry means that sleep neither ended the overlap nor
        // started it anew.
        Steps(300);
        Assert.True(rb.IsSleeping, "crate should be asleep");
        Assert.Equal(new[] { "enter Water" }, probe.Log);
    }

    [Fact]
    public void Casts_honour_masks_triggers_and_the_ignored_body()
    {
        Runtime.StartEmptyScene();
        // The boxes are 0.5 m deep, so their near faces stand at z = 1.75, 3.75, 5.75 and 7.75.
        // Each one blocks those behind it unless the query leaves it out.
        var trigger = Box("Trigger", new Vector3(0, 0, 2), new Vector3(2, 2, 0.5f), trigger: true);
        var hidden = Box("Hidden", new Vector3(0, 0, 4), new Vector3(2, 2, 0.5f), layer: 2);
        var car = Body("Car", new Vector3(0, 0, 6), new Vector3(2, 2, 0.5f), gravity: false);
        var wall = Box("Wall", new Vector3(0, 0, 8), new Vector3(2, 2, 0.5f), layer: 5);
        var from = new Vector3(0, 0, 0);
        var fwd = Vector3.UnitZ;

        // Gives the name of the nearest hit, or "none", so each rule can be checked by which box
        // in the row answers.
        string First(int mask, QueryTriggerInteraction q, Rigidbody? ignore = null) =>
            Physics.Raycast(from, fwd, out var h, 100f, mask, q, ignore) ? h.Collider.Name : "none";

        Assert.Equal("Trigger", First(Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Car", First(Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        // Hidden is on layer 2, which DefaultRaycastLayers leaves out and AllLayers includes; the
        // line above passed it and reached the car.
        Assert.Equal("Hidden", First(Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", First(Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, car));
        // The mask has one bit per layer: bit 5 selects the wall alone, and bit 7 matches no box
        // here.
        Assert.Equal("Wall", First(1 << 5, QueryTriggerInteraction.Collide));
        Assert.Equal("none", First(1 << 7, QueryTriggerInteraction.Collide));

        Assert.True(Physics.Raycast(from, fwd, out var hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.True(MathF.Abs(hit.Distance - 5.75f) < 1e-3f && Vector3.Distance(hit.Point, new Vector3(0, 0, 5.75f)) < 1e-3f && hit.Normal.Z < -0.999f,
            $"hit {F(hit.Distance)} at {F(hit.Point)} normal {F(hit.Normal)}, expected 5.75 at the car's face");
        Assert.Same(car, hit.Rigidbody);
        // 5.7 m stops 0.05 m short of the car's face at 5.75.
        Assert.False(Physics.Raycast(from, fwd, 5.7f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), "hit beyond the maximum distance");
        // The segment starts at z = 5, past the trigger and the hidden box, so the car is the
        // first thing on it.
        Assert.True(Physics.Linecast(new Vector3(0, 0, 5), new Vector3(0, 0, 10), out var line, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Car", line.Collider.Name);

        // Starting inside: the ray leaves the car unhit; the sphere that overlaps it at the start does not report it.
        Assert.Equal("Wall", Physics.Raycast(new Vector3(0, 0, 6), fwd, out var inside, 100f) ? inside.Collider.Name : "none");
        Assert.True(Physics.SphereCast(new Vector3(0, 0, 6.5f), 0.5f, fwd, out var sphere, 100f));
        Assert.Equal("Wall", sphere.Collider.Name);
        // The distance is how far the centre travels until the surface touches: 7.75 - 6.5 - 0.5 =
        // 0.75.
        Assert.True(MathF.Abs(sphere.Distance - 0.75f) < 0.01f, $"sphere travelled {F(sphere.Distance)}, expected 0.75");
        Assert.True(Physics.SphereCast(new Vector3(0, 0, 4.5f), 0.5f, fwd, out sphere, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Car", sphere.Collider.Name);
        // 5.75 - 4.5 - 0.5 = 0.75 again, this time to the car's face.
        Assert.True(MathF.Abs(sphere.Distance - 0.75f) < 0.01f, $"sphere travelled {F(sphere.Distance)}, expected 0.75");

        // The layer-2 trick the car code uses: move its colliders aside for one cast.
        car.SceneObject.Layer = 2;
        // No step has run since the layer changed, so casts must see the new layer at once; the
        // same goes for the wall's Enabled below.
        Assert.Equal("Wall", First(Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        car.SceneObject.Layer = 0;
        wall.Enabled = false;
        Assert.Equal("none", First(Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, car));
        _ = trigger; _ = hidden;
    }

    /// <summary>
    /// Throws from both kinds of callback, with different messages so that the log shows which one
    /// failed.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("gate");
        protected internal override void OnCollisionEnter(Collision c) => throw new InvalidOperationException("landing");
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_on_its_object_still_hear_the_event()
    {
        var (_, carProbe, _, _) = GateScene();
        carProbe.SceneObject.AddComponent<Thrower>();
        // The thrower comes after the probe on the car; on the falling box it comes first.
        var box = Body("Box", new Vector3(20, 0.6f, 0), Vector3.One);
        box.SceneObject.AddComponent<Thrower>();
        var boxProbe = box.SceneObject.AddComponent<PhysicsProbe>();
        // The box's underside starts 0.1 m above this ground and lands after about 7 steps,
        // leaving plenty of the 50 for stay calls.
        Box("Ground", new Vector3(20, -0.5f, 0), new Vector3(4, 1, 4));
        using var log = Log.Capture();
        Steps(50);
        // After 50 steps the car is near z = 5, still inside the gate, so no exit is expected.
        Assert.Equal(new[] { "enter CheckPoint" }, carProbe.Log);
        Assert.Equal(1, boxProbe.CollisionEnters);
        Assert.True(boxProbe.CollisionStays > 10, $"{boxProbe.CollisionStays} stay calls");
        // The entry names the component type, the callback, the object, the exception type and its
        // message.
        Assert.True(log.Contains("Error: Thrower.OnTriggerEnter on 'Car': InvalidOperationException: gate"), string.Join("\n", log.Lines));
        Assert.True(log.Contains("Error: Thrower.OnCollisionEnter on 'Box': InvalidOperationException: landing"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        Runtime.StartEmptyScene();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 8);
        var rb = Body("Ghost", new Vector3(0, 1, 0), Vector3.One);
        rb.SceneObject.Layer = 9;
        Physics.IgnoreLayerCollision(8, 9);
        Steps(50);
        // One second of free fall takes the body from y = 1 to about -3.9, whereas a floor that
        // held it would stop it at 0.5.
        Assert.True(rb.Transform.Position.Y < -1f, $"ghost rests at {F(rb.Transform.Position.Y)}");
        // Asked with the layers swapped: the rule belongs to the pair, not to an order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
    }

    /// <summary>
    /// A static box at x = 0 under a grandparent and a parent, moved to x = 20 in different ways; a second static
    /// box elsewhere stays put throughout. Rays straight down find the moved box only where it now stands.
    /// </summary>
    [Theory]
    [InlineData("own pose")]
    [InlineData("parent")]
    [InlineData("grandparent")]
    [InlineData("new parent, then that parent")]
    [InlineData("moved while switched off")]
    [InlineData("two moves before a step")]
    public void A_static_collider_is_found_where_its_transforms_put_it(string how)
    {
        Runtime.StartEmptyScene();
        var top = new SceneObject("Town").Transform;
        var block = new SceneObject("Block", top).Transform;
        var box = Box("House", Vector3.Zero, new Vector3(2, 2, 2));
        box.Transform.SetParent(block);
        var other = Box("Other", new Vector3(-20, 0, 0), new Vector3(2, 2, 2));
        Steps(2);
        // Confirms the starting place after two steps, so a later hit at x = 20 can come only from
        // the move.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var before) && before.Collider == box, "box not found where it was built");
        var shift = new Vector3(20, 0, 0);
        switch (how)
        {
            case "own pose": box.Transform.Position += shift; break;
            case "parent": block.Position += shift; break;
            case "grandparent": top.Position += shift; break;
            case "new parent, then that parent":
                var lot = new SceneObject("Lot").Transform;
                box.Transform.SetParent(lot);
                // The step lets the engine run once with the new parent before that parent moves.
                // A collider still tied to its old chain of parents would miss the shift.
                Steps(1);
                lot.Position += shift;
                break;
            case "moved while switched off":
                box.SceneObject.SetActive(false);
                block.Position += shift;
                // A step passes while the box is inactive, so the move has to be noticed when it
                // is switched on again.
                Steps(1);
                box.SceneObject.SetActive(true);
                break;
            case "two moves before a step":
                // Half the shift comes from the grandparent and half from the box itself; if one
                // were lost, the box would stand at x = 10.
                top.Position += shift / 2;
                box.Transform.Position += shift / 2;
                break;
        }
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, out var hit) && hit.Collider == box, $"{how}: box not found at x = 20");
        // The scene has no floor, so this ray misses unless the box is still found at its old
        // place.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _), $"{how}: something still stands at x = 0");
        Assert.True(Physics.Raycast(new Vector3(-20, 10, 0), -Vector3.UnitY, out var still) && still.Collider == other, $"{how}: the other box moved");
    }
}
