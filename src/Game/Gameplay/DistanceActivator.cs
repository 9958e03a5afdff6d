using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>Every few seconds switches the listed cars and speed gates near the player on and the far ones off.</summary>
public sealed class DistanceActivator : Behaviour
{
    /// <summary>Centre of the test: the character on foot, the car while driving.</summary>
    public Transform? player;
    public float activationDistance = 100f;
    /// <summary>Seconds between passes, fixed on the first frame.</summary>
    public float checkInterval = 2f;
    public SceneObject?[] Cars = Array.Empty<SceneObject?>();
    /// <summary>Speed gates; each carries a <see cref="Collectable"/>.</summary>
    public SceneObject?[] CheckpointSpeed = Array.Empty<SceneObject?>();

    protected override void Start() => InvokeRepeating(nameof(CheckCarsDistance), 0f, checkInterval);

    public void CheckCarsDistance()
    {
        if (!player.Alive()) return;
        var centre = player!.Position;
        foreach (var car in Cars) Apply(car, centre, gate: false);
        foreach (var gate in CheckpointSpeed) Apply(gate, centre, gate: true);
    }

    void Apply(SceneObject? entry, Vector3 centre, bool gate)
    {
        if (!entry.Alive()) return;
        bool near = Vector3.Distance(centre, entry!.Transform.Position) <= activationDistance;
        if (near)
        {
            if (entry.ActiveSelf) return;
            // A gate collected for good stays off.
            if (gate && entry.GetComponent<Collectable>() is { IsCollected: true }) return;
            entry.SetActive(true);
        }
        else if (entry.ActiveSelf) entry.SetActive(false);
    }
}
