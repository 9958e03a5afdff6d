using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.FrontEnd;

/// <summary>The garage turntable: a sideways drag (mouse or a single finger) spins the object about the vertical axis.</summary>
public class PlayerRotate : Behaviour
{
    public float rotationSpeed = 0.2f;
    public Vector2 lastInputPosition;
    public bool isDragging;

    protected override void Update()
    {
        var mouse = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        if (Input.GetMouseButtonDown(0))
        {
            isDragging = true;
            lastInputPosition = mouse;
        }
        else if (Input.GetMouseButtonUp(0)) isDragging = false;

        if (isDragging && Input.GetMouseButton(0))
        {
            Rotate(mouse.X - lastInputPosition.X);
            lastInputPosition = mouse;
        }

        if (Input.TouchCount != 1) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) lastInputPosition = touch.Position;
        else if (touch.Phase == TouchPhase.Moved)
        {
            Rotate(touch.Position.X - lastInputPosition.X);
            lastInputPosition = touch.Position;
        }
    }

    /// <summary>A drag to the right turns the object by a negative angle.</summary>
    public void Rotate(float deltaX) => Transform.Rotate(VecX.Up, -(deltaX * rotationSpeed), worldSpace: true);
}
