/*
 * Adds a fixed change of velocity to the body on the same object when the key goes down.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Kicks a rigid body on a key.</summary>
public sealed class RigidbodyImpulse : Behaviour
{
    public float velocity = 6f;
    public Vector3 direction = new(0f, 1f, 0f);
    public KeyCode key = KeyCode.E;

    Rigidbody? m_rigidbody;

    protected override void OnEnable() => m_rigidbody = GetComponent<Rigidbody>();

    protected override void Update()
    {
        // Normalized, so only velocity sets the strength: direction (0, 2, 0) with 6 gives (0, 6,
        // 0).
        if (m_rigidbody != null && KeyMap.Down(this, key, "push the body"))
            m_rigidbody.AddForce(direction.Normalized() * velocity, ForceMode.VelocityChange);
    }
}
