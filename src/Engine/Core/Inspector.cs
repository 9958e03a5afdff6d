namespace CityDrift.Engine;

// Metadata of scene-data fields. The engine has no editor: a test reads the ranges, and holds every default and
// every value a scene sets inside them.

/// <summary>The range a number field is authored in: its default and every value a scene gives it. The field itself is not clamped.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RangeAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;
    public float Max { get; } = max;
}
