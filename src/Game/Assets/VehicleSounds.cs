using CityDrift.Engine;

namespace CityDrift.Game.Assets;

/// <summary>
/// The car sounds, made in code at start-up: engine, turbo and transmission tones from a few harmonics; noise for
/// tyres, scrapes and wind; short decaying bursts for impacts, bumps, scratches and the turbo blow-off. Loops are
/// whole numbers of cycles with a short cross-fade, so they repeat without a click.
/// </summary>
[KeptAcrossRuns("meshes, sounds and pictures made once in code; no run changes them")]
public static class VehicleSounds
{
    public const int SampleRate = 22050;

    static readonly Dictionary<string, AudioClip> cache = new();

    public static AudioClip Engine => Get("Engine", () => EngineLoop());
    public static AudioClip Turbo => Get("Turbo", () => Whine(1800f, 0.35f, 0.25f));
    public static AudioClip Transmission => Get("Transmission", () => Whine(520f, 0.2f, 0.1f));
    public static AudioClip Skid => Get("Skid", () => SkidLoop());
    public static AudioClip Offroad => Get("Offroad", () => NoiseLoop(1.5f, 0.06f, 0.5f, crackle: 0.02f));
    public static AudioClip HardScrape => Get("HardScrape", () => NoiseLoop(1f, 0.6f, 0.6f, crackle: 0.05f));
    public static AudioClip SoftScrape => Get("SoftScrape", () => NoiseLoop(1f, 0.08f, 0.6f));
    public static AudioClip Wind => Get("Wind", () => NoiseLoop(3f, 0.02f, 0.8f, swell: 0.5f));
    public static AudioClip HardImpact => Get("HardImpact", () => Burst(0.5f, 0.7f, 70f, 0.08f, 0.35f));
    public static AudioClip SoftImpact => Get("SoftImpact", () => Burst(0.4f, 0.12f, 55f, 0.12f, 0.25f));
    public static AudioClip Bump => Get("Bump", () => Burst(0.18f, 0.05f, 60f, 0.05f, 0.06f));
    public static AudioClip Scratch => Get("Scratch", () => Burst(0.3f, 0.85f, 0f, 0.1f, 0.01f));
    public static AudioClip TurboDump => Get("TurboDump", () => Burst(0.6f, 0.5f, 0f, 0.25f, 0.01f));

    static AudioClip Get(string name, Func<float[]> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var clip))
                cache[name] = clip = AudioClip.Create("Car" + name, make(), 1, SampleRate);
            return clip;
        }
    }

    /// <summary>A four-cylinder burble at pitch 1: firing at 100 Hz with its harmonics and a half-order rumble.</summary>
    public static float[] EngineLoop()
    {
        int n = SampleRate; // one second: every partial below is a whole number of cycles
        var s = new float[n];
        var rng = new Random(11);
        (float f, float a)[] partials = { (50f, 0.35f), (100f, 1f), (200f, 0.55f), (300f, 0.3f), (400f, 0.18f), (600f, 0.08f) };
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float v = 0f;
            foreach (var (f, a) in partials) v += a * MathF.Sin(2f * MathF.PI * f * t);
            // The firing pulses are not all alike.
            v *= 1f + 0.15f * MathF.Sin(2f * MathF.PI * 25f * t);
            v += 0.05f * (float)(rng.NextDouble() * 2 - 1);
            s[i] = v;
        }
        return Normalise(s, 0.8f);
    }

    /// <summary>A steady tone with a little hiss and a slow wobble.</summary>
    public static float[] Whine(float frequency, float hiss, float wobble)
    {
        int n = SampleRate;
        var s = new float[n];
        var rng = new Random((int)frequency);
        float f = MathF.Round(frequency);
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float tone = MathF.Sin(2f * MathF.PI * f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 2f * f * t);
            tone *= 1f + wobble * MathF.Sin(2f * MathF.PI * 3f * t);
            lp += 0.3f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            s[i] = tone + hiss * lp;
        }
        return Loop(Normalise(s, 0.6f));
    }

    /// <summary>Tyre squeal: a wavering tone near 900 Hz over band-passed noise.</summary>
    public static float[] SkidLoop()
    {
        int n = SampleRate;
        var s = new float[n];
        var rng = new Random(23);
        float lp1 = 0f, lp2 = 0f, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float f = 900f + 60f * MathF.Sin(2f * MathF.PI * 6f * t) + 25f * MathF.Sin(2f * MathF.PI * 17f * t);
            phase += 2f * MathF.PI * f / SampleRate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp1 += 0.5f * (noise - lp1);
            lp2 += 0.08f * (noise - lp2);
            s[i] = 0.7f * MathF.Sin(phase) + 0.6f * (lp1 - lp2);
        }
        return Loop(Normalise(s, 0.7f));
    }

    /// <summary>
    /// Low-passed noise: <paramref name="brightness"/> is the filter coefficient (0..1), <paramref name="swell"/>
    /// a slow rise and fall of loudness, <paramref name="crackle"/> the chance per sample of a small click.
    /// </summary>
    public static float[] NoiseLoop(float seconds, float brightness, float level, float crackle = 0f, float swell = 0f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        var rng = new Random(n);
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            lp += brightness * ((float)(rng.NextDouble() * 2 - 1) - lp);
            float v = lp * (1f + swell * MathF.Sin(2f * MathF.PI * t));
            if (crackle > 0f && rng.NextDouble() < crackle) v += (float)(rng.NextDouble() - 0.5);
            s[i] = v;
        }
        return Loop(Normalise(s, level));
    }

    /// <summary>
    /// A one-shot: noise of the given brightness plus a low thump at <paramref name="thumpHz"/> (0 for none),
    /// each decaying with its own time constant.
    /// </summary>
    public static float[] Burst(float seconds, float brightness, float thumpHz, float noiseDecay, float thumpDecay)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        var rng = new Random(n + (int)thumpHz);
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            lp += brightness * ((float)(rng.NextDouble() * 2 - 1) - lp);
            float v = lp * MathF.Exp(-t / noiseDecay);
            if (thumpHz > 0f) v += MathF.Sin(2f * MathF.PI * thumpHz * t * (1f - 0.3f * t)) * MathF.Exp(-t / thumpDecay);
            // A few milliseconds of attack so the start does not click.
            v *= MathX.Clamp01(t / 0.003f);
            s[i] = v;
        }
        return Normalise(s, 0.9f);
    }

    /// <summary>Cross-fades the last 20 ms into the first, so the end runs on into the start.</summary>
    static float[] Loop(float[] s)
    {
        int fade = MathX.Min(SampleRate / 50, s.Length / 4);
        int n = s.Length - fade;
        var o = new float[n];
        Array.Copy(s, o, n);
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            o[i] = s[i] * k + s[n + i] * (1f - k);
        }
        return o;
    }

    static float[] Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
            for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }
}
