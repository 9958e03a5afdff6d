using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>Keeps the minimap camera over its target; its height and rotation stay as the scene set them.</summary>
public sealed class MinimapFollow : Behaviour
{
    public Transform? target;

    bool warned;

    protected override void LateUpdate()
    {
        if (!target.Alive())
        {
            if (!warned) Log.Error($"MinimapFollow on '{Name}' has no target to follow");
            warned = true;
            return;
        }
        var p = target!.DrawnPosition;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
    }
}
