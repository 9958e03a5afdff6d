using System.Collections;
using CityDrift.Engine;
using CityDrift.Game.Vehicles;

namespace CityDrift.Game.Gameplay;

/// <summary>
/// Carried by every drivable car: switches it between parked and driven, burns its fuel, lights its nitro flames and
/// drops ramps. The pickups the car drives into are handled in the other half of the class.
/// </summary>
public sealed partial class PickCar : Behaviour
{
    /// <summary>On while parked, off while driven.</summary>
    public SceneObject? EnterTrigger;
    /// <summary>The seat the walking character is parented to while driving.</summary>
    public SceneObject? Sit;
    /// <summary>Minimap marker: on while driven.</summary>
    public SceneObject? MapIndicator;
    /// <summary>Seated figures, one per selectable character, in the character list's order.</summary>
    public SceneObject?[] SitPlayer = Array.Empty<SceneObject?>();
    /// <summary>1 is a full tank. Never clamped: an empty tank holds a small negative value.</summary>
    public float FuelValue = 1f;
    public SceneObject? rampPrefab;
    /// <summary>Where a dropped ramp stands.</summary>
    public Transform? carTransform;
    /// <summary>Flame objects, each with a particle system.</summary>
    public SceneObject?[] NitroParticles = Array.Empty<SceneObject?>();

    public const float FuelPerBurn = 0.0005f;
    public const float RampLifetime = 5f;

    public void DriveCar()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = false;
        SetVehicleEnabled(true);
        Show(EnterTrigger, false);
        Show(MapIndicator, true);
        HideSeatedFigures();
        int chosen = Selections.Character;
        // An index with no seated figure shows none.
        if (chosen >= 0 && chosen < SitPlayer.Length) Show(SitPlayer[chosen], true);
    }

    public void ExitCar()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = true;
        SetVehicleEnabled(false);
        Show(EnterTrigger, true);
        Show(MapIndicator, false);
        HideSeatedFigures();
    }

    // A disabled controller neither drives nor updates its wheels, and disabled audio is silent.
    void SetVehicleEnabled(bool on)
    {
        var controller = GetComponent<VehicleController>();
        if (controller != null) controller.Enabled = on;
        var audio = GetComponent<VehicleAudio>();
        if (audio != null) audio.Enabled = on;
    }

    void HideSeatedFigures()
    {
        foreach (var figure in SitPlayer) Show(figure, false);
    }

    /// <summary>One frame of the held fuel pedal: burn, or on an empty tank slow the game and show the refuel panel.</summary>
    public void FuelCeck()
    {
        if (FuelValue < 0f)
        {
            Time.TimeScale = 0.2f;
            if (GameManager.Instance.Alive()) Show(GameManager.Instance!.FuelFill_Panel, true);
            Log.Info("Empty Fuel");
            return;
        }
        FuelValue -= FuelPerBurn;
    }

    public void NitroParticle_On()
    {
        foreach (var flame in NitroParticles)
        {
            if (!flame.Alive()) continue;
            flame!.SetActive(true);
            flame.GetComponent<ParticleSystem>()?.Play();
        }
    }

    public void NitroParticle_Off()
    {
        foreach (var flame in NitroParticles)
        {
            if (!flame.Alive()) continue;
            flame!.SetActive(false);
            flame.GetComponent<ParticleSystem>()?.Pause();
        }
    }

    /// <summary>Drops a ramp where <see cref="carTransform"/> stands; it and the hidden ramp button last 5 seconds.</summary>
    public void PlaceRamp()
    {
        if (!rampPrefab.Alive() || !carTransform.Alive())
        {
            Log.Warning("RampPrefab or CarTransform not assigned!");
            return;
        }
        // No parent: the ramp stays where it was dropped while the car drives on.
        var ramp = SceneObject.Instantiate(rampPrefab!, carTransform!.Position, carTransform.Rotation);
        StartRoutine(Rampdes());
        SceneObject.Destroy(ramp, RampLifetime);
    }

    public IEnumerator Rampdes()
    {
        var gm = GameManager.Instance;
        if (!gm.Alive()) yield break;
        Show(gm!.RampButon, false);
        yield return new WaitSeconds(RampLifetime);
        if (gm.Alive()) Show(gm.RampButon, true);
    }
}
