namespace CityDrift.Engine;

/// <summary>Base of the physics shapes on an object.</summary>
public abstract class Collider : Component
{
}

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
}
