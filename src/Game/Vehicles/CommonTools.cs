using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Small helpers shared by the vehicle components.</summary>
public static class CommonTools
{
    /// <summary>Cache of the last bias and its exponent, so the logarithm runs only when the bias changes.</summary>
    public sealed class BiasLerpContext
    {
        public float lastBias = -1f;
        public float lastExponent;
    }

    /// <summary>
    /// A curve from 0 to 1 bent by <paramref name="bias"/>: 0.5 is a straight line, above keeps the output high
    /// longer, below keeps it low. Odd in x.
    /// </summary>
    public static float BiasedLerp(float x, float bias, BiasLerpContext context)
    {
        float ax = MathF.Abs(x);
        float y = bias <= 0.5f ? BiasWithContext(ax, bias, context) : 1f - BiasWithContext(1f - ax, 1f - bias, context);
        return x < 0f ? -y : y;
    }

    public static float BiasWithContext(float x, float bias, BiasLerpContext context)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        if (bias == context.lastBias) return MathF.Pow(x, context.lastExponent);
        if (bias <= 0f) return 0f;
        if (bias >= 1f) return 1f;
        if (bias == 0.5f) return x;
        float exponent = MathF.Log(bias) * -1.4427f;
        context.lastBias = bias;
        context.lastExponent = exponent;
        return MathF.Pow(x, exponent);
    }

    public static float BiasRaw(float x, float bias)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        if (bias <= 0f) return 0f;
        if (bias >= 1f) return 1f;
        if (bias == 0.5f) return x;
        return MathF.Pow(x, MathF.Log(bias) * -1.4427f);
    }

    /// <summary>Shortens a vector for drawing: its length L becomes ln(L + 1), the direction stays.</summary>
    public static Vector3 Lin2Log(Vector3 v)
    {
        float l = v.Length();
        return l > 0f ? v / l * MathF.Log(l + 1f) : v;
    }

    public static float Lin2Log(float value) => MathF.Log(MathF.Abs(value) + 1f) * MathX.Sign(value);

    /// <summary>Three debug lines of length <paramref name="size"/> through <paramref name="position"/> along the transform's axes.</summary>
    public static void DrawCrossMark(Transform transform, Vector3 position, Color color, float size = 0.1f)
    {
        float h = size * 0.5f;
        DebugDraw.Line(position - transform.Forward * h, position + transform.Forward * h, color);
        DebugDraw.Line(position - transform.Up * h, position + transform.Up * h, color);
        DebugDraw.Line(position - transform.Right * h, position + transform.Right * h, color);
    }
}
