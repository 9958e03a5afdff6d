/*
 * Stops a body by making it kinematic and restores its saved velocities on release. Update only
 * flips the wanted state, pause; FixedUpdate compares it with m_pausedState and acts once on each
 * difference, so setting pause from elsewhere works as well. A car's controller and wheel
 * colliders are switched off and on along with the body.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Freezes a rigid body on a key and lets it go again with the motion it had.</summary>
public sealed class RigidbodyPause : Behaviour
{
    public bool pause;
    public KeyCode key = KeyCode.P;

    Rigidbody? m_rigidbody;
    VehicleController? m_vehicle;
    bool m_pausedState;
    Vector3 m_velocity;
    Vector3 m_angularVelocity;

    protected override void OnEnable()
    {
        m_rigidbody = GetComponent<Rigidbody>();
        m_vehicle = GetComponent<VehicleController>();
    }

    protected override void Update()
    {
        if (KeyMap.Down(this, key, "pause the body")) pause = !pause;
    }

    protected override void FixedUpdate()
    {
        if (m_rigidbody == null) return;
        if (pause && !m_pausedState)
        {
            // Saved before the body turns kinematic, while it still has its motion.
            m_velocity = m_rigidbody.Velocity;
            m_angularVelocity = m_rigidbody.AngularVelocity;
            m_pausedState = true;
            m_rigidbody.IsKinematic = true;
            if (m_vehicle != null)
            {
                m_vehicle.Enabled = false;
                DisableWheelColliders();
            }
        }
        else if (!pause && m_pausedState)
        {
            // Dynamic again before the velocities are added below, as a kinematic body does not
            // respond to forces.
            m_rigidbody.IsKinematic = false;
            if (m_vehicle != null)
            {
                // Wheels come back before the controller that drives them, the reverse of the
                // pausing order.
                EnableWheelColliders();
                m_vehicle.Enabled = true;
            }
            m_rigidbody.AddForce(m_velocity, ForceMode.VelocityChange);
            m_rigidbody.AddTorque(m_angularVelocity, ForceMode.VelocityChange);
            m_pausedState = false;
        }
    }

    public void DisableWheelColliders()
    {
        foreach (var wc in GetComponentsInChildren<WheelCollider>(true)) wc.Enabled = false;
    }

    public void EnableWheelColliders()
    {
        foreach (var wc in GetComponentsInChildren<WheelCollider>(true)) wc.Enabled = true;
    }
}
