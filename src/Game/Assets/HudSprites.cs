using CityDrift.Engine;

namespace CityDrift.Game.Assets;

/// <summary>
/// Pictures for the gameplay HUD drawn in code: rounded buttons, arrows, pedals, the steering wheel, the coin,
/// the fuel pump, the nitro flame, the drift mark and the phone's mission pictures. Each is made once per process.
/// </summary>
[KeptAcrossRuns("meshes, sounds and pictures made once in code; no run changes them")]
public static class HudSprites
{
    static readonly Dictionary<string, Sprite> cache = new();

    static Sprite Make(string name, int w, int h, Func<float, float, Color> pixel) =>
        cache.TryGetValue(name, out var s) ? s : cache[name] = Sprite.Generate(name, w, h, (x, y) => pixel((x + 0.5f) / w, (y + 0.5f) / h));

    /// <summary>Coverage of a shape edge at distance <paramref name="d"/> (negative inside), about one pixel soft.</summary>
    static float Edge(float d, float px) => Math.Clamp(0.5f - d / px, 0f, 1f);

    static float RoundRectDistance(float u, float v, float halfW, float halfH, float r)
    {
        float qx = MathF.Abs(u - 0.5f) - (halfW - r), qy = MathF.Abs(v - 0.5f) - (halfH - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    static Color White(float a) => Color.White.WithAlpha(a);

    /// <summary>A white rounded rectangle for buttons and panels; images tint it.</summary>
    public static Sprite RoundedRect => Make("RoundedRect", 96, 96, (u, v) => White(Edge(RoundRectDistance(u, v, 0.5f, 0.5f, 0.18f), 1f / 96)));

    /// <summary>A rounded rectangle with a lighter frame, for the large panels.</summary>
    public static Sprite Panel => Make("Panel", 128, 128, (u, v) =>
    {
        float d = RoundRectDistance(u, v, 0.5f, 0.5f, 0.1f);
        float a = Edge(d, 1f / 128);
        float frame = d > -0.025f ? 1f : 0.82f;
        return new Color(frame, frame, frame, a);
    });

    /// <summary>A triangle pointing left (mirror for right).</summary>
    public static Sprite Arrow(bool right) => Make(right ? "ArrowRight" : "ArrowLeft", 96, 96, (u, v) =>
    {
        if (right) u = 1f - u;
        // Tip at (0.2, 0.5), base at u = 0.75 from v 0.2 to 0.8.
        float d = MathF.Max(MathF.Abs(v - 0.5f) - (u - 0.2f) * 0.55f, MathF.Max(u - 0.75f, 0.2f - u));
        return White(Edge(d, 1f / 96));
    });

    /// <summary>A pedal: a rounded plate with horizontal ribs.</summary>
    public static Sprite Pedal => Make("Pedal", 80, 120, (u, v) =>
    {
        float a = Edge(RoundRectDistance(u, v, 0.42f, 0.46f, 0.12f), 1f / 80);
        bool rib = MathF.Abs(u - 0.5f) < 0.3f && ((int)(v * 10f) % 2 == 1) && v > 0.15f && v < 0.85f;
        float c = rib ? 0.55f : 1f;
        return new Color(c, c, c, a);
    });

    /// <summary>The steering wheel: a rim, a hub and three spokes.</summary>
    public static Sprite SteeringWheel => Make("SteeringWheel", 160, 160, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f, r = MathF.Sqrt(x * x + y * y);
        float px = 1f / 160;
        float rim = Edge(MathF.Abs(r - 0.43f) - 0.055f, px);
        float hub = Edge(r - 0.1f, px);
        float spokes = 0f;
        if (r < 0.43f)
        {
            // Left, right and down spokes (v grows downwards in the picture).
            if (MathF.Abs(y) < 0.035f) spokes = 1f;
            if (y > 0 && MathF.Abs(x) < 0.04f) spokes = 1f;
        }
        float a = MathF.Max(rim, MathF.Max(hub, spokes));
        // A red mark at the top shows the turn.
        bool mark = rim > 0 && y < -0.36f && MathF.Abs(x) < 0.04f;
        return mark ? new Color(0.9f, 0.2f, 0.15f, a) : White(a);
    });

    /// <summary>A gold coin with a rim and a raised centre.</summary>
    public static Sprite Coin => Make("Coin", 64, 64, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f, r = MathF.Sqrt(x * x + y * y);
        float a = Edge(r - 0.47f, 1f / 64);
        var gold = new Color(1f, 0.8f, 0.2f);
        var dark = new Color(0.85f, 0.6f, 0.1f);
        var c = r > 0.38f || (r < 0.26f && r > 0.2f) ? dark : gold;
        return c.WithAlpha(a);
    });

    /// <summary>A fuel pump: body, window, hose.</summary>
    public static Sprite FuelPump => Make("FuelPump", 64, 64, (u, v) =>
    {
        bool body = u > 0.2f && u < 0.6f && v > 0.15f && v < 0.9f;
        bool window = u > 0.27f && u < 0.53f && v > 0.22f && v < 0.42f;
        bool hose = (u > 0.6f && u < 0.75f && v > 0.3f && v < 0.36f) || (u > 0.7f && u < 0.76f && v > 0.3f && v < 0.75f);
        float a = (body && !window) || hose ? 1f : 0f;
        return White(a);
    });

    /// <summary>A flame for the nitro button.</summary>
    public static Sprite Flame => Make("Flame", 64, 96, (u, v) =>
    {
        // A teardrop: wide at the bottom, pointed at the top.
        float width = 0.38f * MathF.Sqrt(Math.Clamp(v - 0.1f, 0f, 1f)) * (1.05f - MathF.Max(0f, v - 0.75f) * 2.5f);
        float d = MathF.Abs(u - 0.5f) - width;
        float a = v > 0.1f && v < 0.95f ? Edge(d, 1f / 64) : 0f;
        float inner = MathF.Abs(u - 0.5f) < width * 0.5f && v > 0.45f ? 1f : 0f;
        var c = inner > 0 ? new Color(1f, 0.95f, 0.6f) : new Color(0.3f, 0.7f, 1f);
        return c.WithAlpha(a);
    });

    /// <summary>The drift mark: two curved tyre tracks.</summary>
    public static Sprite DriftMark => Make("DriftMark", 96, 96, (u, v) =>
    {
        float a = 0f;
        foreach (float off in new[] { -0.12f, 0.12f })
        {
            // Arcs of a circle centred left of the picture.
            float x = u + 0.4f, y = v - 0.5f, r = MathF.Sqrt(x * x + y * y);
            a = MathF.Max(a, Edge(MathF.Abs(r - (0.75f + off)) - 0.035f, 1f / 96));
        }
        return new Color(1f, 0.55f, 0.1f, u > 0.15f && u < 0.9f ? a : 0f);
    });

    /// <summary>The phone's picture of a mission: a route past checkpoints, a drift loop, or a stopwatch.</summary>
    public static Sprite MissionPicture(int kind) => kind switch
    {
        0 => Make("MissionRoute", 160, 120, (u, v) =>
        {
            var bg = new Color(0.2f, 0.45f, 0.3f);
            // A winding road with flags along it.
            float roadV = 0.5f + 0.22f * MathF.Sin(u * 7f);
            if (MathF.Abs(v - roadV) < 0.07f) return MathF.Abs(v - roadV) < 0.01f ? new Color(0.95f, 0.9f, 0.4f) : new Color(0.25f, 0.25f, 0.28f);
            foreach (float fu in new[] { 0.2f, 0.5f, 0.8f })
            {
                float fv = 0.5f + 0.22f * MathF.Sin(fu * 7f) - 0.14f;
                if (MathF.Abs(u - fu) < 0.008f && v > fv - 0.12f && v < fv + 0.05f) return Color.White;
                if (u > fu && u < fu + 0.07f && v > fv - 0.12f && v < fv - 0.05f) return new Color(0.95f, 0.2f, 0.15f);
            }
            return bg;
        }),
        1 => Make("MissionDrift", 160, 120, (u, v) =>
        {
            float x = (u - 0.5f) * 1.33f, y = v - 0.5f, r = MathF.Sqrt(x * x + y * y);
            if (MathF.Abs(r - 0.3f) < 0.02f || MathF.Abs(r - 0.2f) < 0.02f) return new Color(0.1f, 0.1f, 0.1f);
            return new Color(0.55f, 0.55f, 0.58f);
        }),
        _ => Make("MissionClock", 160, 120, (u, v) =>
        {
            float x = (u - 0.5f) * 1.33f, y = v - 0.55f, r = MathF.Sqrt(x * x + y * y);
            var bg = new Color(0.75f, 0.25f, 0.2f);
            if (r < 0.33f)
            {
                bool hand = (MathF.Abs(x) < 0.015f && y < 0 && y > -0.25f) || (MathF.Abs(y) < 0.015f && x > 0 && x < 0.18f);
                return hand || r > 0.3f ? new Color(0.1f, 0.1f, 0.12f) : Color.White;
            }
            if (MathF.Abs(x) < 0.05f && y < -0.33f && y > -0.42f) return new Color(0.1f, 0.1f, 0.12f);
            return bg;
        }),
    };
}
