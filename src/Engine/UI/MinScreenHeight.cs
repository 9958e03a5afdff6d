using System.Numerics;

namespace CityDrift.Engine;

/// <summary>
/// Keeps a small UI object legible in a small window: where the canvas would draw it shorter than
/// <see cref="Pixels"/> screen pixels, it grows from its pivot to that height (its text with it). It is fitted
/// when it comes on and whenever the window's size changes the canvas scale, and costs nothing in between.
/// </summary>
public sealed class MinScreenHeight : EngineComponent
{
    static readonly List<MinScreenHeight> live = new();

    public float Pixels = 18f;

    private protected override void OnLive()
    {
        live.Add(this);
        Fit();
    }

    private protected override void OnStopped() => live.Remove(this);

    /// <summary>The canvas scale changed.</summary>
    internal static void FitAll()
    {
        foreach (var m in live) m.Fit();
    }

    internal static void ResetAll() => live.Clear();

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
