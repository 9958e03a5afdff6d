/*
 * Decides how many particles are due, and how long-lived and large they are, from the pressure and
 * slip or speed of one tyre. It keeps no clock of its own: the caller holds the last emission time
 * for each wheel, passes it to EmitParticle and stores the result, so several wheels can share one
 * emitter. A result of -1 means nothing is running, and the next call starts afresh.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Tyre smoke or dust of one ground: single particles emitted on request from its particle system.</summary>
public sealed class TireParticleEmitter : Behaviour
{
    public enum Mode { PressureAndSkid = 0, PressureAndVelocity = 1 }

    public Mode mode = Mode.PressureAndSkid;
    public float emissionRate = 10f;
    [Range(0f, 1f)] public float emissionShuffle;
    public float maxLifetime = 7f;
    public float minVelocity = 1f;
    public float maxVelocity = 15f;
    [Range(0f, 1f)] public float tireVelocityRatio = 0.5f;
    public Color Color1 = new(1f, 1f, 1f, 1f);
    public Color Color2 = new(0.5f, 0.5f, 0.5f, 1f);
    public bool randomColor;

    ParticleSystem? m_particles;
    EmitParams m_emitParams;

    protected override void OnEnable()
    {
        m_particles = GetComponent<ParticleSystem>();
        // Particles come only from EmitParticle.
        m_particles?.Stop();
    }

    /// <summary>Emits the particles due since <paramref name="lastParticleTime"/>; returns the new last time, or -1.</summary>
    public float EmitParticle(Vector3 position, Vector3 wheelVelocity, Vector3 tireVelocity, float pressureRatio,
        float intensityRatio, float lastParticleTime)
    {
        if (!IsActiveAndEnabled || !(emissionRate > 0f)) return -1f;
        float now = Time.Elapsed;
        // A new run is backdated by one interval, 0.1 s at a rate of 10, so it need not wait for
        // its first particle.
        if (lastParticleTime < 0f) lastParticleTime = now - 1f / emissionRate;
        // At a rate of 10, 0.25 s gives 2 particles. Below one, the old time is returned unchanged
        // so that the wait adds up over frames.
        int n = (int)((now - lastParticleTime) * emissionRate);
        if (n < 1) return lastParticleTime;

        // The second mode ignores intensityRatio: with limits of 1 and 15, speeds adding up to 8
        // give a factor of 0.5.
        float lifetime = mode == Mode.PressureAndSkid
            ? maxLifetime * pressureRatio * intensityRatio
            : maxLifetime * pressureRatio * MathX.InverseLerp(minVelocity, maxVelocity, tireVelocity.Length() + wheelVelocity.Length());
        if (!(lifetime > 0f)) return -1f;

        for (int i = 0; i < n; i++)
        {
            float life = lifetime * Rand.Range(0.6f, 1.4f);
            m_emitParams.Position = position;
            m_emitParams.Velocity = wheelVelocity * 0.9f + tireVelocity * tireVelocityRatio;
            m_emitParams.Lifetime = life;
            // Size follows life: 3.5 s of a maximum of 7 gives 0.5, before the random factor.
            m_emitParams.Size = life / maxLifetime * Rand.Range(0.8f, 1.4f);
            m_emitParams.Rotation = Rand.Range(0f, 360f) % 360f;
            m_emitParams.Color = randomColor ? Color.Lerp(Color1, Color2, Rand.Value) : Color1;
            m_emitParams.Seed = (uint)Rand.Range(0, 20000);
            m_particles?.Emit(m_emitParams, 1);
        }
        // Shifts the next emission either way; a shuffle of 0.5 at a rate of 10 moves it by up to
        // 0.05 s.
        return now + Rand.Range(-emissionShuffle, emissionShuffle) / emissionRate;
    }
}
