/*
 * Checks how a Rigidbody answers forces, gravity, sleep, transform writes and the kinematic
 * switch, against values worked out by hand. Each test starts an empty scene, builds its objects
 * with PhysicsFixture, runs a known number of 0.02 s steps and compares pose and velocity with a
 * tolerance. Forces that must fall inside a step go through Pusher, whose delegates run in
 * FixedUpdate; other inputs are written straight to the body between steps.
 */
using System.Numerics;
using static CityDrift.Engine.PhysicsTests.PhysicsFixture;
using Xunit;

namespace CityDrift.Engine.PhysicsTests;

public class RigidbodyTests
{
    /// <summary>
    /// Hands the body to test code from within the fixed step, so a force is added at the same
    /// point of the step that game scripts would use.
    /// </summary>
    sealed class Pusher : Behaviour
    {
        public Action<Rigidbody>? Once, Each;
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            Each?.Invoke(rb);
            Once?.Invoke(rb);
            // Cleared after its first call, so a push lasts one step while Each goes on acting in
            // the later ones.
            Once = null;
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)] // held by friction, and far below the rest speed in one step
    public void Forces_too_small_to_move_a_body_let_it_sleep_and_a_real_push_wakes_it(float steadyForce)
    {
        Runtime.StartEmptyScene();
        Floor();
        var rb = Body("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f);
        var pusher = rb.SceneObject.AddComponent<Pusher>();
        // At 2 N this gives a push along x, a push along z half a metre above the centre of mass
        // (1 N m of tipping torque about x) and 0.2 N m about y. At 0 the same calls still run
        // with zero vectors, so the call alone must not count as a disturbance.
        pusher.Each = b =>
        {
            b.AddForce(new Vector3(steadyForce, 0, 0));
            b.AddForceAtPosition(new Vector3(0, 0, steadyForce), b.WorldCenterOfMass + Vector3.UnitY * 0.5f);
            b.AddTorque(Vector3.UnitY * steadyForce * 0.1f);
        };
        Steps(120);
        Assert.True(rb.IsSleeping, $"steady force {F(steadyForce)} N should not keep the crate awake");
        var p = rb.Position;
        // Each keeps adding its forces during these 50 steps, so the sleeping body has to hold its
        // place against them and not merely be left alone.
        Steps(50);
        Assert.True(rb.IsSleeping && Vector3.Distance(p, rb.Position) < 1e-5f, "asleep, the crate should stay where it is");

        // 200 N × 0.02 s / 5 kg = 0.8 m/s. The check below asks for just 0.3 m/s, which leaves
        // room for friction in the same step.
        pusher.Once = b => b.AddForce(new Vector3(200f, 0, 0));
        Steps(1);
        Assert.False(rb.IsSleeping, "a push worth 0.8 m/s should wake the crate");
        Assert.True(rb.Velocity.X > 0.3f, $"woken crate moves at {F(rb.Velocity.X)} m/s");
    }

    [Fact]
    public void Dropped_box_settles_on_the_floor()
    {
        Runtime.StartEmptyScene();
        Floor();
        var rb = Body("Crate", new Vector3(0, 3, 0), Vector3.One, mass: 5f);
        rb.SceneObject.AddComponent<PhysicsProbe>();
        // The centre falls 2.5 m, from 3 to 0.5, which takes about 0.7 s or 36 steps; the rest of
        // the 4 s is for settling and falling asleep.
        Steps(200);
        var p = rb.Transform.Position;
        Assert.True(MathF.Abs(p.Y - 0.5f) < 0.02f, $"rest height {F(p.Y)}, expected 0.5 ± 0.02");
        Assert.True(rb.Velocity.Length() < 0.02f, $"speed at rest {F(rb.Velocity.Length())}");
        Assert.True(MathF.Abs(p.X) < 0.01f && MathF.Abs(p.Z) < 0.01f, $"drifted to {F(p)}");
        var probe = rb.GetComponent<PhysicsProbe>()!;
        Assert.Equal(1, probe.CollisionEnters);
        Assert.True(probe.CollisionStays > 20, $"stays {probe.CollisionStays}");
        Assert.True(rb.IsSleeping, "a box at rest should fall asleep");
        // Seen from the crate, the collision names the other collider, and the contact normal
        // points up, out of the floor towards the crate.
        Assert.Equal("Floor", probe.LastCollision!.Collider.Name);
        Assert.True(probe.LastCollision.GetContact(0).Normal.Y > 0.99f, $"normal {F(probe.LastCollision.GetContact(0).Normal)}");
    }

    [Fact]
    public void Off_centre_force_gives_the_predicted_velocity_and_spin_in_the_same_step()
    {
        Runtime.StartEmptyScene();
        var rb = Body("Slab", Vector3.Zero, new Vector3(2, 1, 4), mass: 10f, gravity: false);
        var pusher = rb.SceneObject.AddComponent<Pusher>();
        var force = new Vector3(100, 0, 0);
        // The arm (0, 0, 2) crossed with (100, 0, 0) gives a torque of (0, 200, 0), so the slab
        // must turn in the positive sense about y.
        pusher.Once = b => b.AddForceAtPosition(force, b.WorldCenterOfMass + new Vector3(0, 0, 2));
        Steps(1);
        // v = F dt / m; ω = (r × F) dt / Iyy with Iyy = m (w² + d²) / 12.
        float v = 100 * Dt / 10f;
        float iyy = 10f * (4 + 16) / 12f;
        // With the numbers in: v = 0.2 m/s, iyy = 16.67 kg m² and w = 0.24 rad/s.
        float w = 2 * 100 * Dt / iyy;
        Assert.True(MathF.Abs(rb.Velocity.X - v) < 1e-4f, $"v {F(rb.Velocity)}, expected ({F(v)}, 0, 0)");
        Assert.True(MathF.Abs(rb.AngularVelocity.Y - w) < w * 0.01f, $"ω {F(rb.AngularVelocity)}, expected (0, {F(w)}, 0)");
        // The step moves the body with its new velocity, 0.2 × 0.02 = 0.004 m. Moving it with the
        // old velocity would leave x at 0 and fail.
        Assert.True(MathF.Abs(rb.Transform.Position.X - v * Dt) < 1e-4f, $"moved {F(rb.Transform.Position.X)} in the step, expected {F(v * Dt)}");
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // 20 N × 0.02 s / 10 kg
    [InlineData(ForceMode.Acceleration, 0.4f)]    // 20 m/s² × 0.02 s
    [InlineData(ForceMode.Impulse, 2f)]           // 20 N s / 10 kg
    [InlineData(ForceMode.VelocityChange, 20f)]
    public void Force_modes_change_velocity_as_their_units_say(ForceMode mode, float expected)
    {
        Runtime.StartEmptyScene();
        var rb = Body("Ball", Vector3.Zero, Vector3.One, mass: 10f, gravity: false);
        rb.SceneObject.AddComponent<Pusher>().Once = b => b.AddForce(new Vector3(0, 0, 20), mode);
        Steps(1);
        Assert.True(MathF.Abs(rb.Velocity.Z - expected) < 1e-4f, $"{mode}: v {F(rb.Velocity.Z)}, expected {F(expected)}");
        // Once is now null and gravity is off, so a second step has nothing to add. Velocity must
        // hold to 1e-4, which also rules out any damping large enough to show.
        Steps(1);
        Assert.True(MathF.Abs(rb.Velocity.Z - expected) < 1e-4f, $"{mode}: the force lasted more than its step: {F(rb.Velocity.Z)}");
    }

    [Fact]
    public void Writing_the_transform_moves_the_body_and_kinematic_parks_it()
    {
        Runtime.StartEmptyScene();
        Floor();
        var rb = Body("Car", new Vector3(0, 0.5f, 0), Vector3.One);
        Steps(5);
        rb.Transform.Position = new Vector3(10, 0.5f, 3);
        // One step is enough for both the body and the ray queries to take up the written
        // position.
        Steps(1);
        Assert.True(Vector3.Distance(rb.Transform.Position, new Vector3(10, 0.5f, 3)) < 0.01f, $"at {F(rb.Transform.Position)}");
        // The ray comes down from y = 5 and meets the car's top at y = 1 before the floor.
        Assert.True(Physics.Raycast(new Vector3(10, 5, 3), -Vector3.UnitY, out var hit), "ray misses the moved body");
        Assert.Same(rb, hit.Rigidbody);

        rb.Velocity = new Vector3(5, 0, 0);
        rb.IsKinematic = true;
        // No step lies between the switch and this check: becoming kinematic clears the velocity
        // at once.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Steps(10);
        Assert.True(Vector3.Distance(rb.Transform.Position, new Vector3(10, 0.5f, 3)) < 0.01f, $"kinematic body moved to {F(rb.Transform.Position)}");
        rb.AddForce(new Vector3(1000, 0, 0), ForceMode.Impulse);
        Steps(1);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // An impulse of 1000 N s on 1 kg would show as 1000 m/s. It must be dropped while
        // kinematic, not stored and released when the body turns dynamic again.
        rb.IsKinematic = false;
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Kinematic_move_pushes_a_dynamic_body_and_centre_of_mass_is_movable()
    {
        Runtime.StartEmptyScene();
        Floor();
        var pusher = Body("Pusher", new Vector3(0, 0.5f, 0), Vector3.One);
        pusher.IsKinematic = true;
        var crate = Body("Crate", new Vector3(1.2f, 0.5f, 0), Vector3.One, mass: 1f);
        for (int i = 1; i <= 50; i++)
        {
            // Targets advance 0.04 m a step, or 2 m/s, up to x = 2. The 0.2 m gap between the
            // faces closes after five steps, and from then on the crate is pushed.
            pusher.MovePosition(new Vector3(i * 0.04f, 0.5f, 0));
            Steps(1);
        }
        Assert.True(MathF.Abs(pusher.Transform.Position.X - 2f) < 1e-3f, $"pusher at {F(pusher.Transform.Position)}");
        Assert.True(crate.Transform.Position.X > 2.4f, $"crate not pushed: {F(crate.Transform.Position)}");

        crate.CenterOfMass = new Vector3(0, -0.25f, 0);
        var origin = crate.Transform.Position;
        Assert.True(Vector3.Distance(crate.WorldCenterOfMass, origin + new Vector3(0, -0.25f, 0)) < 0.02f, $"centre of mass {F(crate.WorldCenterOfMass)}");
        Steps(1);
        // The crate may still be sliding at about 2 m/s, which is 0.04 m in a step. The 0.05 limit
        // lets that pass but catches a box that jumps by the 0.25 m offset.
        Assert.True(Vector3.Distance(crate.Transform.Position, origin) < 0.05f, $"moving the centre of mass moved the box: {F(crate.Transform.Position)}");
    }
}
