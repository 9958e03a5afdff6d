using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.FrontEnd;

/// <summary>
/// The garage camera: circles its target slowly, turns and tilts (within limits) with a swipe or a mouse drag,
/// looks at the target and stays inside a box.
/// </summary>
public class CameraOrbitGarage : Behaviour
{
    public Transform? target;
    public float distance = 5f;
    public float autoRotateSpeed = 5f;
    public float swipeRotateSpeed = 0.2f;
    public Vector3 minBounds;
    public Vector3 maxBounds;
    public float minVerticalAngle = 10f;
    public float maxVerticalAngle = 45f;
    public float rotationY;
    public float rotationX = 25f;

    protected override void Start()
    {
        if (target.Alive()) return;
        Log.Error("CameraOrbitGarage: No target assigned!");
        Enabled = false;
    }

    protected override void Update()
    {
        if (!target.Alive()) return;
        HandleAutoRotation();
        HandleSwipeRotation();
        UpdateCameraPosition();
        ClampInsideGarage();
    }

    void HandleAutoRotation() => rotationY += autoRotateSpeed * Time.DeltaTime;

    void HandleSwipeRotation()
    {
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved)
            {
                rotationY += touch.DeltaPosition.X * swipeRotateSpeed;
                rotationX = MathX.Clamp(rotationX + touch.DeltaPosition.Y * (swipeRotateSpeed * -0.7f), minVerticalAngle, maxVerticalAngle);
            }
        }
        if (Input.GetMouseButton(0))
        {
            rotationY += Input.GetAxis("Mouse X") * 5f;
            rotationX = MathX.Clamp(rotationX + Input.GetAxis("Mouse Y") * -3f, minVerticalAngle, maxVerticalAngle);
        }
    }

    void UpdateCameraPosition()
    {
        var t = Transform;
        t.Position = target!.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), VecX.Euler(rotationX, rotationY, 0f));
        t.LookAt(target.Position, VecX.Up);
    }

    /// <summary>Each axis on its own; the view is not turned back toward the target afterwards.</summary>
    void ClampInsideGarage()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(
            MathX.Clamp(p.X, minBounds.X, maxBounds.X),
            MathX.Clamp(p.Y, minBounds.Y, maxBounds.Y),
            MathX.Clamp(p.Z, minBounds.Z, maxBounds.Z));
    }
}
