using CityDrift.Engine;
using CityDrift.Game.Vehicles;

namespace CityDrift.Game.Character;

/// <summary>
/// Switches the track between driving the car and walking, until getting in and out exists. With a car switcher,
/// the car is the one it has chosen; the switcher rests while walking, and getting back in with none chosen
/// (as at the start, where it chooses none of four) chooses its first car.
/// </summary>
public sealed class OnFootSwitch : Behaviour
{
    public const KeyCode DefaultKey = KeyCode.F;

    public KeyCode key = DefaultKey;
    public bool walking;
    public SceneObject? car, carCamera, rig, controls, minimap;
    public ThirdPersonController? character;
    public VehicleManager? vehicles;

    // After the switcher's own start, which lets every car go.
    protected override void Start()
    {
        if (vehicles != null) SetWalking(walking);
    }

    protected override void Update()
    {
        if (KeyMap.Down(this, key, "walk or drive")) SetWalking(!walking);
    }

    public void SetWalking(bool on)
    {
        walking = on;
        if (vehicles.Alive())
        {
            vehicles!.Enabled = !on;
            if (!on && vehicles.currentVehicle == null) vehicles.SelectNextVehicle();
            if (vehicles.currentVehicle is { } chosen) car = chosen.SceneObject;
        }
        if (car.Alive())
        {
            if (on) CarCatalogue.Park(car!);
            else CarCatalogue.Drive(car!);
        }
        // Only one main camera may be live at a time.
        carCamera?.SetActive(!on);
        rig?.SetActive(on);
        controls?.SetActive(on);
        minimap?.SetActive(on);
        if (character.Alive()) character!.Enabled = on;
    }
}
