using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>Turns the steering wheel model with the steering and switches the brake-light material.</summary>
public sealed class VehicleVisualEffects : Behaviour
{
    // Steering wheel
    public Transform? steeringWheel;
    public float degreesOfRotation = 420f;
    // Brake lights
    public MeshRenderer? brakesRenderer;
    public int brakesMaterialIndex;
    public Material? brakesOnMaterial;
    public Material? brakesOffMaterial;

    VehicleController? m_vehicle;
    bool m_prevBrakes;

    protected override void OnEnable() => m_vehicle = GetComponent<VehicleController>();

    protected override void Update()
    {
        if (m_vehicle == null) return;
        if (steeringWheel.Alive())
        {
            var e = steeringWheel!.LocalEulerAngles;
            e.Z = m_vehicle.maxSteerAngle > 0f ? -0.5f * degreesOfRotation * m_vehicle.steerAngle / m_vehicle.maxSteerAngle : 0f;
            steeringWheel.LocalEulerAngles = e;
        }

        bool braking = m_vehicle.brakeInput > 0.1f;
        if (braking != m_prevBrakes && brakesRenderer.Alive() &&
            brakesMaterialIndex >= 0 && brakesMaterialIndex < brakesRenderer!.MaterialCount)
        {
            // Materials here are shared, not copied per renderer: the one taken out is left alive, since
            // other cars (and the next switch) still use it.
            var materials = brakesRenderer.Materials;
            materials[brakesMaterialIndex] = braking ? brakesOnMaterial : brakesOffMaterial;
            brakesRenderer.Materials = materials;
        }
        m_prevBrakes = braking;
    }
}
