using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>On the walking character: standing at a car offers the get-in button; walking into water fails.</summary>
public sealed class TriggerObjects : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.Instance;
        if (!gm.Alive()) return;
        if (other.CompareTag("hitCar"))
        {
            // The trigger sits below its car; the car is the top of that hierarchy.
            var parent = other.Transform.Parent;
            if (parent == null)
                Log.Error("hitCar trigger '" + other.Name + "' has no car above it");
            else
            {
                if (gm!.DoorEnter.Alive()) gm.DoorEnter!.SetActive(true);
                gm.Trigger_Car = parent.Root.SceneObject;
                Log.Info("Trigger Enter CAR");
            }
        }
        if (other.CompareTag("Water") && gm!.WaterFailed_Panel.Alive()) gm.WaterFailed_Panel!.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var gm = GameManager.Instance;
        if (!gm.Alive() || !other.CompareTag("hitCar")) return;
        if (gm!.DoorEnter.Alive()) gm.DoorEnter!.SetActive(false);
        gm.Trigger_Car = null;
        Log.Info("Trigger Exit CAR");
    }
}
