using CityDrift.Engine;

namespace CityDrift.Game.Character;

/// <summary>A desktop follow camera that finds the object tagged "Player" and, unless click-to-move, orbits with the mouse alone.</summary>
public sealed class CommentedCameraController : FollowCamera
{
    public const string PlayerTag = "Player";

    protected override void Start()
    {
        if (!clickToMoveCamera)
        {
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;
        }
        player = SceneObject.FindWithTag(PlayerTag)?.Transform;
        offsetDistanceY = Transform.Position.Y;
    }

    protected override bool Orbits => !clickToMoveCamera || Fire2Held;
}
