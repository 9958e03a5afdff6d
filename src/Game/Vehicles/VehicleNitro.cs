using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Pushes the car forward while the nitro button is held, or kicks it on a key.</summary>
public sealed class VehicleNitro : Behaviour
{
    public enum Mode { Acceleration = 0, Impulse = 1 }

    public Mode mode = Mode.Acceleration;
    /// <summary>m/s² in Acceleration mode, m/s in Impulse mode.</summary>
    public float value = 10f;
    /// <summary>No push at or above this speed.</summary>
    public float maxVelocity = 50f;
    public KeyCode key = KeyCode.N;
    Rigidbody? m_rigidbody;
    public VehicleStandardInput? vehicleStandardInput;

    protected override void OnEnable() => m_rigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (mode != Mode.Acceleration || m_rigidbody == null) return;
        if (DrivingGame.Current is { NitroHeld: true } && m_rigidbody.Velocity.Length() < maxVelocity)
            m_rigidbody.AddRelativeForce(VecX.Forward * value, ForceMode.Acceleration);
    }

    protected override void Update()
    {
        if (mode != Mode.Impulse || m_rigidbody == null) return;
        if (KeyMap.Down(this, key, "nitro kick") && m_rigidbody.Velocity.Length() < maxVelocity)
            m_rigidbody.AddRelativeForce(VecX.Forward * value, ForceMode.VelocityChange);
    }
}
