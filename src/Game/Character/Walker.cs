using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Character;

/// <summary>The walking character's body as every scene builds it: the capsule, the animator and the mobile controller.</summary>
public static class Walker
{
    public const float Height = 1.8f, Radius = 0.3f;

    /// <summary>A character tagged "Player", standing at <paramref name="feet"/> and facing <paramref name="yaw"/>.</summary>
    public static ThirdPersonController Build(string name, Vector3 feet, float yaw = 0f)
    {
        var player = new SceneObject(name);
        player.Tag = "Player";
        player.Transform.Position = feet;
        if (yaw != 0f) player.Transform.Rotation = VecX.Euler(0f, yaw, 0f);
        var cc = player.AddComponent<CharacterController>();
        cc.Interpolation = RigidbodyInterpolation.Interpolate;
        cc.Height = Height;
        cc.Radius = Radius;
        cc.Center = new Vector3(0f, Height / 2f, 0f);
        player.AddComponent<Animator>();
        var tpc = player.AddComponent<ThirdPersonController>();
        tpc.Mobile = true;
        return tpc;
    }
}
