using System.Numerics;

namespace CityDrift.Engine;

/// <summary>
/// Keeps a small UI object legible in a small window: where the canvas would draw it shorter than
/// <see cref="Pixels"/> screen pixels, it grows from its pivot to that height (its text with it).
/// </summary>
public sealed class MinScreenHeight : Behaviour
{
    public float Pixels = 18f;

    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();

    void Fit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || rt.Height <= 0) return;
        float above = Transform.Parent?.LossyScale.Y ?? 1f;
        float drawn = rt.Height * above * Canvas.Scale;
        float s = drawn > 0 ? MathF.Max(1f, Pixels / drawn) : 1f;
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
