using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>Holds a car level (heading and pitch kept, roll removed) while none of its wheels touches the ground.</summary>
public sealed class AirStraightFall : Behaviour
{
    public WheelCollider?[] wheelColliders = Array.Empty<WheelCollider?>();
    public Rigidbody? rb;

    protected override void Start()
    {
        if (rb == null) rb = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        foreach (var wheel in wheelColliders)
            if (wheel.Alive() && wheel!.IsGrounded) return;
        ForceFallStraight();
    }

    public void ForceFallStraight()
    {
        if (rb.Alive()) rb!.AngularVelocity = System.Numerics.Vector3.Zero;
        Transform.Rotation = VecX.LookRotation(Transform.Forward, VecX.Up);
    }
}
