using CityDrift.Engine;

namespace CityDrift.Game.Character;

/// <summary>A desktop follow camera that orbits while the right mouse button is held.</summary>
public sealed class CameraController : FollowCamera
{
    protected override void Start() => offsetDistanceY = Transform.Position.Y;

    protected override bool Orbits => (!clickToMoveCamera || Fire2Held) && Input.GetMouseButton(1);
}
