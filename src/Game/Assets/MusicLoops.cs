using CityDrift.Engine;

namespace CityDrift.Game.Assets;

/// <summary>
/// The two gameplay music tracks, synthesised: a calm night-drive loop (bass, pad and soft drums over four chords)
/// and a quicker arpeggio loop. Both repeat seamlessly and are made once per process.
/// </summary>
[KeptAcrossRuns("meshes, sounds and pictures made once in code; no run changes them")]
public static class MusicLoops
{
    const int Rate = 22050;
    static AudioClip? one, two;

    public static AudioClip TrackOne => one ??= AudioClip.Generate("NightDrive", Bars(4, 96f), NightDrive, Rate);
    public static AudioClip TrackTwo => two ??= AudioClip.Generate("Arcade", Bars(4, 128f), Arcade, Rate);

    static float Bars(int bars, float bpm) => bars * 4 * 60f / bpm;

    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    static float Tri(float phase) { float p = phase - MathF.Floor(phase); return 4f * MathF.Abs(p - 0.5f) - 1f; }
    static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;
    static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;

    /// <summary>A fast attack and an exponential fall over one note.</summary>
    static float Pluck(float t, float decay) => t < 0.005f ? t / 0.005f : MathF.Exp(-(t - 0.005f) * decay);

    /// <summary>Noise from a hash of the sample index, so the loop sounds the same every run.</summary>
    static float Noise(float t)
    {
        uint x = (uint)(t * Rate) * 2654435761u;
        x ^= x >> 13; x *= 0x5bd1e995; x ^= x >> 15;
        return (x & 0xffff) / 32768f - 1f;
    }

    // Am, F, C, G: chord roots and their triads in semitones from A4.
    static readonly int[] roots = { -12, -16, -21, -14 };
    static readonly int[][] triads = { new[] { 0, 3, 7 }, new[] { 0, 4, 7 }, new[] { 0, 4, 7 }, new[] { 0, 4, 7 } };

    static float NightDrive(float t)
    {
        const float beat = 60f / 96f;
        int b = (int)(t / beat);
        float inBeat = t - b * beat;
        int chord = (b / 4) % 4;
        float root = Note(roots[chord] - 12);

        float bass = (Saw(t * root) * 0.5f + MathF.Sin(MathF.Tau * t * root)) * 0.22f * Pluck(inBeat, 3f);
        float pad = 0f;
        foreach (var s in triads[chord]) pad += Tri(t * Note(roots[chord] + 12 + s)) * 0.05f;
        float kick = b % 2 == 0 ? MathF.Sin(MathF.Tau * 55f * inBeat * (1f + 2f * MathF.Exp(-inBeat * 30f))) * Pluck(inBeat, 14f) * 0.35f : 0f;
        float halfBeat = t % (beat / 2f);
        float hat = Noise(t) * Pluck(halfBeat, 60f) * 0.05f;
        return bass + pad + kick + hat;
    }

    static float Arcade(float t)
    {
        const float beat = 60f / 128f;
        float step = beat / 4f;
        int s = (int)(t / step);
        float inStep = t - s * step;
        int chord = (s / 16) % 4;
        int[] arp = { 0, 1, 2, 1 };
        int tone = triads[chord][arp[s % 4]] + (s % 8 >= 4 ? 12 : 0);
        float lead = Square(t * Note(roots[chord] + 24 + tone)) * 0.08f * Pluck(inStep, 9f);
        int b = (int)(t / beat);
        float inBeat = t - b * beat;
        float bass = Square(t * Note(roots[chord])) * 0.1f * Pluck(inBeat, 4f);
        float snare = b % 2 == 1 ? Noise(t) * Pluck(inBeat, 25f) * 0.12f : 0f;
        float kick = b % 2 == 0 ? MathF.Sin(MathF.Tau * 60f * inBeat * (1f + 2f * MathF.Exp(-inBeat * 30f))) * Pluck(inBeat, 12f) * 0.35f : 0f;
        return lead + bass + snare + kick;
    }
}
