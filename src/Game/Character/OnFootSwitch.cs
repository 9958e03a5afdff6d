using CityDrift.Engine;

namespace CityDrift.Game.Character;

/// <summary>Switches the track between driving the car and walking, until getting in and out exists.</summary>
public sealed class OnFootSwitch : Behaviour
{
    public const KeyCode DefaultKey = KeyCode.F;

    public KeyCode key = DefaultKey;
    public bool walking;
    public SceneObject? car, carCamera, rig, controls, minimap;
    public ThirdPersonController? character;

    protected override void Update()
    {
        if (KeyMap.Down(this, key, "walk or drive")) SetWalking(!walking);
    }

    public void SetWalking(bool on)
    {
        walking = on;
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
