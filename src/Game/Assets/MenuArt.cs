using CityDrift.Engine;

namespace CityDrift.Game.Assets;

/// <summary>
/// Pictures and sounds of the front end made in code: avatar faces, flags, the lock, the loading bar's looks and the
/// not-enough-coins buzz. Each is made once per process.
/// </summary>
[KeptAcrossRuns("meshes, sounds and pictures made once in code; no run changes them")]
public static class MenuArt
{
    static readonly Dictionary<string, Sprite> cache = new();
    static AudioClip? buzz;

    static Sprite Make(string name, int w, int h, Func<float, float, Color> pixel) =>
        cache.TryGetValue(name, out var s) ? s : cache[name] = Sprite.Generate(name, w, h, (x, y) => pixel((x + 0.5f) / w, (y + 0.5f) / h));

    static float Disc(float u, float v, float cx, float cy, float r) =>
        Math.Clamp((r - MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy))) * 64f, 0f, 1f);

    /// <summary>Background, skin and hair of the avatar faces, in avatar order.</summary>
    static readonly (Color bg, Color skin, Color hair)[] Faces =
    {
        (new(0.2f, 0.45f, 0.85f), new(0.87f, 0.68f, 0.55f), new(0.25f, 0.15f, 0.08f)),
        (new(0.85f, 0.35f, 0.2f), new(0.55f, 0.38f, 0.26f), new(0.08f, 0.06f, 0.05f)),
        (new(0.3f, 0.7f, 0.35f), new(0.95f, 0.8f, 0.68f), new(0.85f, 0.65f, 0.2f)),
        (new(0.6f, 0.3f, 0.75f), new(0.7f, 0.5f, 0.38f), new(0.5f, 0.2f, 0.1f)),
    };

    public static int AvatarCount => Faces.Length;

    /// <summary>A round face on a coloured disc: hair on top, two eyes.</summary>
    public static Sprite Avatar(int i) => Make("Avatar" + i, 96, 96, (u, v) =>
    {
        var (bg, skin, hair) = Faces[i % Faces.Length];
        float back = Disc(u, v, 0.5f, 0.5f, 0.5f);
        var c = bg;
        float head = Disc(u, v, 0.5f, 0.55f, 0.27f);
        float top = v < 0.5f ? Disc(u, v, 0.5f, 0.47f, 0.29f) * (v < 0.42f ? 1f : 0f) : 0f;
        float eye = MathF.Max(Disc(u, v, 0.41f, 0.55f, 0.035f), Disc(u, v, 0.59f, 0.55f, 0.035f));
        c = Color.Lerp(c, skin, head);
        c = Color.Lerp(c, hair, top);
        c = Color.Lerp(c, new Color(0.1f, 0.1f, 0.12f), eye * head);
        return c.WithAlpha(back);
    });

    /// <summary>Stripe colours of the flags (three bands each), in flag order; made up, no country's flag.</summary>
    static readonly (Color a, Color b, Color c, bool vertical)[] Flags =
    {
        (new(0.1f, 0.3f, 0.7f), Color.White, new(0.8f, 0.15f, 0.15f), true),
        (new(0.1f, 0.55f, 0.3f), new(0.95f, 0.85f, 0.2f), new(0.1f, 0.1f, 0.1f), false),
        (new(0.9f, 0.5f, 0.1f), Color.White, new(0.2f, 0.6f, 0.3f), true),
        (new(0.75f, 0.1f, 0.2f), new(0.95f, 0.95f, 0.95f), new(0.2f, 0.3f, 0.75f), false),
        (new(0.2f, 0.2f, 0.25f), new(0.85f, 0.2f, 0.2f), new(0.95f, 0.8f, 0.1f), false),
        (new(0.35f, 0.7f, 0.9f), Color.White, new(0.35f, 0.7f, 0.9f), false),
    };

    public static int FlagCount => Flags.Length;

    public static Sprite Flag(int i) => Make("Flag" + i, 96, 64, (u, v) =>
    {
        var (a, b, c, vertical) = Flags[i % Flags.Length];
        float t = vertical ? u : v;
        return t < 1f / 3f ? a : t < 2f / 3f ? b : c;
    });

    /// <summary>A padlock: a ring over a block.</summary>
    public static Sprite Lock => Make("Lock", 64, 64, (u, v) =>
    {
        float body = u > 0.2f && u < 0.8f && v > 0.45f && v < 0.9f ? 1f : 0f;
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.42f) * (v - 0.42f));
        float ring = v < 0.46f && d > 0.17f && d < 0.26f ? 1f : 0f;
        return Color.White.WithAlpha(MathF.Max(body, ring));
    });

    /// <summary>The loading bar's looks, cycled while the panel shows: three road colours with lane dashes.</summary>
    public static Sprite[] LoadingLooks =>
    [
        Bar("LoadingLook0", new Color(0.95f, 0.7f, 0.15f)),
        Bar("LoadingLook1", new Color(0.3f, 0.8f, 0.95f)),
        Bar("LoadingLook2", new Color(0.4f, 0.9f, 0.4f)),
    ];

    static Sprite Bar(string name, Color color) => Make(name, 128, 16, (u, v) =>
        (MathF.Abs(v - 0.5f) < 0.08f && (u * 16f % 1f) < 0.5f ? Color.White : color));

    /// <summary>A low double buzz.</summary>
    public static AudioClip NoCoins => buzz ??= AudioClip.Generate("NoCoins", 0.3f,
        t => MathF.Sign(MathF.Sin(MathF.Tau * 140f * t)) * (t % 0.15f < 0.11f ? 0.25f : 0f) * MathF.Exp(-t * 4f), 22050);
}
