/*
 * Tests the character controller against floors, steps, ramps, walls, triggers and a car that
 * carries it. Walker calls Move in every physics step with a walking and a falling part, and the
 * tests read back position, velocity and contact flags after a number of steps. A step is 0.02 s,
 * so 100 steps at 5 m/s cover 10 m when nothing is in the way. Scenery must be in place before the
 * steps run.
 */
using System.Numerics;
using static CityDrift.Engine.PhysicsTests.PhysicsFixture;
using Xunit;

namespace CityDrift.Engine.PhysicsTests;

public class CharacterControllerTests
{
    /// <summary>Walks forward at 5 m/s under a constant 9.8 m/s fall, as the walking character does.</summary>
    sealed class Walker : Behaviour
    {
        public Vector3 Direction = Vector3.UnitZ;
        public float Speed = 5f;
        protected override void FixedUpdate()
        {
            float dt = Time.DeltaTime;
            // The fall is a fixed speed and does not build up. On the ground it presses the
            // character down in each step, which keeps the floor contact renewed.
            GetComponent<CharacterController>()!.Move(Direction * Speed * dt + new Vector3(0, -9.8f * dt, 0));
        }
    }

    static CharacterController Character(Vector3 feet, float speed = 5f)
    {
        var o = new SceneObject("Person");
        o.Transform.Position = feet;
        var cc = o.AddComponent<CharacterController>();
        // Lifts the shape's middle 1 m above the object's origin, so the object's position is
        // where the feet are.
        cc.Center = new Vector3(0, 1, 0);
        o.AddComponent<Walker>().Speed = speed;
        return cc;
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0f)] // exactly touching the floor at the start
    public void Grounded_on_the_floor_and_not_in_the_air(float startHeight)
    {
        Runtime.StartEmptyScene();
        Floor();
        var onFloor = Character(new Vector3(0, startHeight, 0), speed: 0f);
        // Ten steps drop it 10 × 0.02 × 9.8 ≈ 2 m, so from 20 m it is still far above the floor
        // when checked.
        var inAir = Character(new Vector3(5, 20f, 0), speed: 0f);
        Steps(10);
        Assert.True(onFloor.IsGrounded, "not grounded on the floor");
        Assert.True(MathF.Abs(onFloor.Transform.Position.Y) < 0.02f, $"feet at {F(onFloor.Transform.Position.Y)}, expected 0");
        // Velocity reflects the movement achieved, not the one asked for: the floor cancels the
        // fall here, while the one in the air shows the full −9.8.
        Assert.True(onFloor.Velocity.Length() < 0.05f, $"standing still moves at {F(onFloor.Velocity)}");
        Assert.False(inAir.IsGrounded, "grounded in the air");
        Assert.True(MathF.Abs(inAir.Velocity.Y + 9.8f) < 1e-3f, $"falling at {F(inAir.Velocity.Y)}, expected -9.8");
    }

    [Fact]
    public void Climbs_a_quarter_metre_step()
    {
        Runtime.StartEmptyScene();
        Floor();
        // Its top is at 0.125 + 0.125 = 0.25 and it runs from z 2 to 22, so a 10 m walk ends on
        // top of it.
        Box("Step", new Vector3(0, 0.125f, 12), new Vector3(10, 0.25f, 20));
        var cc = Character(new Vector3(0, 0, 0));
        Steps(100); // 10 m
        var p = cc.Transform.Position;
        Assert.True(p.Z > 9.5f, $"stopped at z {F(p.Z)}: the step blocked it");
        Assert.True(MathF.Abs(p.Y - 0.25f) < 0.02f, $"feet at {F(p.Y)}, expected on the step at 0.25");
        Assert.True(cc.IsGrounded, "not grounded on the step");
    }

    [Fact]
    public void Walks_up_a_thirty_degree_ramp()
    {
        Runtime.StartEmptyScene();
        Floor();
        // A 20 m slab tilted 30° up along +z, its lower edge buried just below the floor at z ≈ 2.
        var ramp = Box("Ramp", Vector3.Zero, new Vector3(10, 1, 20));
        float a = 30f * MathX.Deg2Rad;
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        // Starts from the top surface's lower edge at y 0, z 2, goes 10 m up the slope (half the
        // length) and 0.5 m down into the slab (half its thickness). That puts the centre near y
        // 4.57, z 10.91.
        ramp.Transform.Position = new Vector3(0, 10 * MathF.Sin(a) - 0.5f * MathF.Cos(a), 2 + 10 * MathF.Cos(a) + 0.5f * MathF.Sin(a));
        var cc = Character(new Vector3(0, 0, 0), speed: 3f);
        Steps(150); // 3 s at 3 m/s
        var p = cc.Transform.Position;
        // The top surface rises from z 2, so its height is the distance past that point times tan
        // 30°; at z 8 it is about 3.46.
        float surface = (p.Z - 2f) * MathF.Tan(a);
        Assert.True(p.Z > 6f, $"only reached z {F(p.Z)}");
        Assert.True(MathF.Abs(p.Y - surface) < 0.1f, $"feet at {F(p.Y)}, ramp surface at {F(surface)}");
        Assert.True(cc.IsGrounded, "not grounded on the ramp");
    }

    [Theory]
    [InlineData(3f)]   // a wall
    [InlineData(0.5f)] // a kerb above the step offset
    public void Stops_at_a_wall(float height)
    {
        Runtime.StartEmptyScene();
        Floor();
        // Centred at half its height, so it stands on the floor for both heights.
        Box("Wall", new Vector3(0, height / 2, 5.5f), new Vector3(10, height, 1));
        var cc = Character(new Vector3(0, 0, 0));
        Steps(100);
        var p = cc.Transform.Position;
        Assert.True(p.Z < 4.5f && p.Z > 4.4f, $"stopped at z {F(p.Z)}, expected 4.5 less a hair (wall face at 5, radius 0.5)");
        Assert.True(MathF.Abs(p.Y) < 0.02f, $"climbed to {F(p.Y)}");
        Assert.True(cc.IsGrounded && (cc.CollisionFlags & CollisionFlags.Sides) != 0, $"flags {cc.CollisionFlags}");
        Assert.True(MathF.Abs(cc.Velocity.Z) < 0.05f, $"velocity {F(cc.Velocity)} against the wall");
    }

    [Fact]
    public void Sets_off_triggers_and_is_carried_by_a_moving_car_without_joining_it()
    {
        Runtime.StartEmptyScene();
        Floor();
        var coin = Box("Coin", new Vector3(0, 1, 3), new Vector3(1, 1, 1), trigger: true);
        coin.Tag = "Money";
        var cc = Character(new Vector3(0, 0, 0));
        var probe = cc.SceneObject.AddComponent<PhysicsProbe>();
        Steps(60); // past the coin by a metre
        // The coin spans z 2.5 to 3.5 and the walk covers 6 m, so the character goes in and out
        // once, with no repeated enter on the steps between.
        Assert.Equal(new[] { "enter Money", "exit Money" }, probe.Log);

        var car = Body("Car", new Vector3(0, 1, 10), new Vector3(2, 1, 4), mass: 1000f);
        car.IsKinematic = true;
        // With the walker off, the character's movement can come only from its parent.
        cc.GetComponent<Walker>()!.Enabled = false;
        cc.Transform.SetParent(car.Transform);
        // Puts the feet at 1 − 0.4 = 0.6, inside the car's box, which spans 0.5 to 1.5. The 1 m
        // drop at the end is long enough to reach the floor.
        cc.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        Steps(1);
        float massBefore = car.Mass;
        for (int i = 1; i <= 50; i++)
        {
            // 50 steps of 0.1 m bring the car, and its passenger with it, to x 5.
            car.MovePosition(new Vector3(i * 0.1f, 1, 10));
            Steps(1);
        }
        Assert.True(MathF.Abs(cc.Transform.Position.X - 5f) < 0.01f, $"carried to {F(cc.Transform.Position)}");
        // A shape that joined the body it is parented to could alter its mass; the character must
        // stay separate, with no attached body.
        Assert.Equal(massBefore, car.Mass);
        Assert.Null(cc.AttachedRigidbody);
        // Its moves pass through the car it sits in.
        cc.Move(new Vector3(0, -1f, 0));
        Assert.True(cc.IsGrounded, "seated character does not reach the floor through its own car");
    }
}
