using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>
/// What the two desktop follow cameras share: riding at a fixed height over the player, the scroll-wheel zoom of
/// the main camera and the mouse orbit.
/// </summary>
public abstract class FollowCamera : Behaviour
{
    public bool clickToMoveCamera;
    public bool canZoom = true;
    public float sensitivity = 5f;
    /// <summary>Pitch limits in degrees: x the minimum, y the maximum.</summary>
    public Vector2 cameraLimit = new(-45f, 40f);
    /// <summary>Yaw, degrees.</summary>
    public float mouseX;
    /// <summary>Pitch, negated, degrees.</summary>
    public float mouseY;
    public float offsetDistanceY;
    public Transform? player;

    bool warned;

    /// <summary>Whether the mouse turns the camera this frame.</summary>
    protected abstract bool Orbits { get; }

    protected override void Update()
    {
        if (player.Alive()) Transform.Position = player!.DrawnPosition + new Vector3(0f, offsetDistanceY, 0f);
        else if (!warned)
        {
            Log.Error($"{GetType().Name} on '{Name}' has no player to follow");
            warned = true;
        }

        float wheel = Input.GetAxis("Mouse ScrollWheel");
        var main = Camera.Main;
        if (canZoom && wheel != 0f && main != null) main.FieldOfView -= wheel * sensitivity * 2f;

        if (!Orbits) return;
        mouseX += Input.GetAxis("Mouse X") * sensitivity;
        mouseY = MathX.Clamp(mouseY + Input.GetAxis("Mouse Y") * sensitivity, cameraLimit.X, cameraLimit.Y);
        Transform.Rotation = VecX.Euler(-mouseY, mouseX, 0f);
    }

    protected bool Fire2Held => Input.GetAxisRaw("Fire2") != 0f;
}
