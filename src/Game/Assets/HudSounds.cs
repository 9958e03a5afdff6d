using CityDrift.Engine;

namespace CityDrift.Game.Assets;

/// <summary>Short HUD sounds made in code: the button click and the two coin sounds. Made once per process.</summary>
[KeptAcrossRuns("meshes, sounds and pictures made once in code; no run changes them")]
public static class HudSounds
{
    static AudioClip? click, pick, count;

    public static AudioClip Click => click ??= AudioClip.Generate("Click", 0.05f,
        t => MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 90f) * 0.5f, 22050);

    /// <summary>Two rising notes when a coin is picked up.</summary>
    public static AudioClip CoinPick => pick ??= AudioClip.Generate("CoinPick", 0.22f,
        t => MathF.Sin(MathF.Tau * (t < 0.08f ? 988f : 1319f) * t) * MathF.Exp(-(t < 0.08f ? t : t - 0.08f) * 18f) * 0.4f, 22050);

    /// <summary>A quick ticking run when the coins reach the counter.</summary>
    public static AudioClip CoinCount => count ??= AudioClip.Generate("CoinCount", 0.3f,
        t => MathF.Sin(MathF.Tau * 2200f * t) * MathF.Exp(-(t % 0.05f) * 80f) * 0.25f, 22050);
}
