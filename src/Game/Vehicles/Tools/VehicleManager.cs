/*
 * Hands control from one car to another. Start lets go of the listed cars and selects one; after
 * that Update turns key presses into SelectNextVehicle or SelectPreviousVehicle, which wrap the
 * index and pass it to SelectVehicle. Input and telemetry may sit on a car, on the manager, or on
 * both, and Settle decides for each pair which one runs and what the shared one aims at.
 */
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Switches the player between several cars with keys; the camera follows the selected one.</summary>
public sealed class VehicleManager : Behaviour
{
    public VehicleController[] vehicles = Array.Empty<VehicleController>();
    public int defaultVehicle;
    public KeyCode previousVehicleKey = KeyCode.PageUp;
    public KeyCode nextVehicleKey = KeyCode.PageDown;
    public KeyCode alternateNextVehicleKey = KeyCode.Tab;
    public VehicleCameraController? cameraController;
    public bool overrideVehicleComponents = true;

    /// <summary>
    /// -1 means no car is selected. SelectVehicle sets this together with m_currentVehicle, so the
    /// two have to change there and nowhere else.
    /// </summary>
    int m_currentVehicleIdx = -1;
    VehicleController? m_currentVehicle;
    VehicleStandardInput? m_commonInput;
    VehicleTelemetry? m_commonTelemetry;

    public int currentVehicleIndex => m_currentVehicleIdx;
    public VehicleController? currentVehicle => m_currentVehicle;

    protected override void OnEnable()
    {
        m_commonInput = GetComponent<VehicleStandardInput>();
        m_commonTelemetry = GetComponent<VehicleTelemetry>();
    }

    protected override void Start()
    {
        foreach (var v in vehicles) DisableVehicle(v);
        defaultVehicle = 4;
        SelectVehicle(defaultVehicle);
        Log.Info("defaultVehicle : " + defaultVehicle.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (KeyMap.Down(this, previousVehicleKey, "previous car")) SelectPreviousVehicle();
        // Read before the condition below so that both keys are polled each frame; pressing both
        // at once still moves on by one car.
        bool next = KeyMap.Down(this, nextVehicleKey, "next car");
        if (KeyMap.Down(this, alternateNextVehicleKey, "next car") || next) SelectNextVehicle();
    }

    /// <summary>
    /// A negative index deselects, while one past the end is ignored and leaves the present car
    /// selected.
    /// </summary>
    public void SelectVehicle(int index)
    {
        if (index >= vehicles.Length) return;
        if (m_currentVehicle != null)
        {
            // The old car goes first: releasing it clears the target of a shared component, which
            // would undo the new car's aim if the order were reversed.
            DisableVehicle(m_currentVehicle);
            m_currentVehicle = null;
        }
        if (index >= 0)
        {
            m_currentVehicle = vehicles[index];
            EnableVehicle(m_currentVehicle);
        }
        m_currentVehicleIdx = index;
    }

    public void SelectNextVehicle()
    {
        if (vehicles.Length == 0) { SelectVehicle(-1); return; }
        int i = m_currentVehicleIdx + 1;
        SelectVehicle(i >= vehicles.Length ? 0 : i);
    }

    public void SelectPreviousVehicle()
    {
        if (vehicles.Length == 0) return;
        // From 0 this gives -1 and with nothing selected -2, and both wrap to the last car.
        int i = m_currentVehicleIdx - 1;
        SelectVehicle(i < 0 ? vehicles.Length - 1 : i);
    }

    public void EnableVehicle(VehicleController? vehicle)
    {
        if (vehicle == null) return;
        SetupVehicleComponents(vehicle, true);
        if (cameraController != null) cameraController.target = vehicle.cachedTransform ?? vehicle.Transform;
    }

    public void DisableVehicle(VehicleController? vehicle)
    {
        if (vehicle == null) return;
        SetupVehicleComponents(vehicle, false);
        // The car that is let go stands braked.
        vehicle.throttleInput = 0f;
        vehicle.brakeInput = 1f;
    }

    public void SetupVehicleComponents(VehicleController vehicle, bool enabled)
    {
        var input = vehicle.GetComponent<VehicleStandardInput>();
        Settle(input, m_commonInput, enabled, m => m.target = enabled ? vehicle : null);
        var telemetry = vehicle.GetComponent<VehicleTelemetry>();
        Settle(telemetry, m_commonTelemetry, enabled, m => m.target = enabled ? vehicle : null);
        if (vehicle.GetComponent<VehicleDamage>() is { } damage) damage.enableRepairKey = enabled;
    }

    void Settle<T>(T? own, T? common, bool enabled, Action<T> aim) where T : Behaviour
    {
        if (own != null && common != null)
        {
            if (overrideVehicleComponents)
            {
                // The car's own component stays off whether the car is selected or not. The shared
                // one stays on, and a released car merely leaves it with a null target.
                own.Enabled = false;
                common.Enabled = true;
                aim(common);
            }
            else
            {
                own.Enabled = enabled;
                common.Enabled = false;
            }
        }
        else if (own != null) own.Enabled = enabled;
        else if (common != null)
        {
            common.Enabled = true;
            aim(common);
        }
    }
}
