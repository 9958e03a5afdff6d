namespace CityDrift.Engine;

// Inspector metadata of scene-data fields. The engine has no editor; these keep the ranges and headings that
// scene data is authored against, and tools and tests can read them by reflection.

/// <summary>The range an editor offers for a number field. The field itself is not clamped.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RangeAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;
    public float Max { get; } = max;
}

/// <summary>A heading shown above this field and the ones after it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public string Header { get; } = header;
}

/// <summary>A hint shown beside the field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TooltipAttribute(string tooltip) : Attribute
{
    public string Tooltip { get; } = tooltip;
}

/// <summary>An older name under which stored scene data may hold this field's value.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class FormerlyNamedAttribute(string oldName) : Attribute
{
    public string OldName { get; } = oldName;
}
