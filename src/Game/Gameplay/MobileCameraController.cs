using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>
/// The on-foot camera rig: rides at a fixed height over the character and turns by yaw and pitch under a
/// one-finger swipe on the right of the screen or a right-mouse drag, with critically damped smoothing.
/// </summary>
public sealed class MobileCameraController : Behaviour
{
    public float sensitivity = 5f;
    /// <summary>Pitch limits in degrees: x the minimum, y the maximum.</summary>
    public Vector2 cameraLimit = new(-45f, 40f);
    public float smoothTime = 0.08f;
    public float smoothVelX;
    public float smoothVelY;
    public float initialRotX = 2.5f;
    public float initialRotY = -15f;
    /// <summary>Fraction of the screen width left of which a touch cannot start a swipe.</summary>
    public float swipeZoneX = 0.5f;
    public bool useSwipeZone = true;
    public int rotateFingerID = -1;
    public float targetRotX;
    public float targetRotY;
    public float currentRotX;
    public float currentRotY;
    public Vector2 lastTouchPos;
    public Transform? player;
    public float offsetY;

    bool warned;

    protected override void Start()
    {
        offsetY = Transform.Position.Y;
        targetRotX = currentRotX = initialRotX;
        targetRotY = currentRotY = initialRotY;
        Transform.Rotation = VecX.Euler(currentRotY, currentRotX, 0f);
    }

    protected override void Update()
    {
        FollowPlayer();
        HandleSwipeRotation();
        HandleMouseRotation();
        ApplySmoothRotation();
    }

    void FollowPlayer()
    {
        if (!player.Alive())
        {
            // The scene hands the rig its character before the first frame; without one it only turns.
            if (!warned) Log.Error($"MobileCameraController on '{Name}' has no player to follow");
            warned = true;
            return;
        }
        Transform.Position = player!.DrawnPosition + new Vector3(0f, offsetY, 0f);
    }

    void HandleSwipeRotation()
    {
        if (Input.TouchCount == 0)
        {
            rotateFingerID = -1;
            return;
        }
        foreach (var touch in Input.Touches)
        {
            if (EventSystem.IsPointerOverUI(touch.FingerId)) continue;
            if (touch.Phase == TouchPhase.Began && rotateFingerID == -1
                && (!useSwipeZone || touch.Position.X > swipeZoneX * Screen.Width))
            {
                rotateFingerID = touch.FingerId;
                lastTouchPos = touch.Position;
            }
            if (touch.FingerId != rotateFingerID) continue;
            if (touch.Phase == TouchPhase.Moved)
                Turn(touch.DeltaPosition * sensitivity * 0.1f);
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                rotateFingerID = -1;
        }
    }

    void HandleMouseRotation()
    {
        var mouse = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        if (Input.GetMouseButtonDown(1))
        {
            if (EventSystem.IsPointerOverUI()) return;
            lastTouchPos = mouse;
        }
        if (Input.GetMouseButton(1))
        {
            var delta = (mouse - lastTouchPos) * sensitivity * 0.1f;
            lastTouchPos = mouse;
            Turn(delta);
        }
    }

    void Turn(Vector2 delta)
    {
        targetRotX += delta.X;
        targetRotY = MathX.Clamp(targetRotY - delta.Y, cameraLimit.X, cameraLimit.Y);
    }

    void ApplySmoothRotation()
    {
        float dt = Time.DeltaTime;
        currentRotX = MathX.SmoothDampAngle(currentRotX, targetRotX, ref smoothVelX, smoothTime, dt);
        currentRotY = MathX.SmoothDampAngle(currentRotY, targetRotY, ref smoothVelY, smoothTime, dt);
        Transform.Rotation = VecX.Euler(currentRotY, currentRotX, 0f);
    }
}
