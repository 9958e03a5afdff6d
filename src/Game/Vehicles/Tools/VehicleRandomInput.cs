/*
 * Feeds a car with made-up driver input. Update rolls new steering and pedal targets whenever
 * their two separate timers run out, then moves the car's steering and throttle towards them each
 * frame. OnCollisionEnter only shortens a timer, so the reaction to a crash is still picked by the
 * next Update.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>Drives a car with random steering, throttle and brake, changing its mind sooner after a crash.</summary>
[UpdateOrder(VehicleStandardInput.Order)]
public sealed class VehicleRandomInput : Behaviour
{
    public float steerInterval = 2f;
    public float steerIntervalTolerance = 1f;
    public float steerChangeRate = 1f;
    [Range(0f, 1f)] public float steerStraightRandom = 0.4f;
    public float throttleInterval = 5f;
    public float throttleIntervalTolerance = 2f;
    public float throttleChangeRate = 3f;
    [Range(0f, 1f)] public float throttleForwardRandom = 0.8f;

    float m_targetSteer;
    float m_nextSteerTime;
    float m_targetThrottle;
    float m_targetBrake;
    float m_nextThrottleTime;
    VehicleController? m_vehicle;

    protected override void OnEnable() => m_vehicle = GetComponent<VehicleController>();

    protected override void Update()
    {
        if (m_vehicle == null) return;
        float now = Time.Elapsed;
        if (now > m_nextSteerTime)
        {
            m_targetSteer = Rand.Value < steerStraightRandom ? 0f : Rand.Range(-1f, 1f);
            // With the defaults the next roll comes 2 ± 1, so 1 to 3 seconds, later.
            m_nextSteerTime = now + steerInterval + Rand.Range(-steerIntervalTolerance, steerIntervalTolerance);
        }
        if (now > m_nextThrottleTime)
        {
            float speed = m_vehicle.cachedRigidbody.Velocity.Length();
            float p = throttleForwardRandom;
            // Standing still although the last roll asked to go forward suggests the car is stuck,
            // so forward becomes less likely: 0.8 * 0.4 = 0.32 with the defaults.
            if (speed < 0.1f && m_targetBrake < 0.001f && m_targetThrottle >= 0f) p *= 0.4f;
            float r = Rand.Value;
            if (r < p)
            {
                m_targetBrake = 0f;
                m_targetThrottle = Rand.Value;
            }
            else if (speed < 0.5f)
            {
                m_targetBrake = 0f;
                // Negative throttle is reverse; it is chosen only when nearly stopped, and a
                // faster car brakes instead.
                m_targetThrottle = -Rand.Value;
            }
            else
            {
                m_targetThrottle = 0f;
                m_targetBrake = Rand.Value;
            }
            m_nextThrottleTime = now + throttleInterval + Rand.Range(-throttleIntervalTolerance, throttleIntervalTolerance);
        }

        float dt = Time.DeltaTime;
        // At a rate of 1, going from straight to full lock takes one second. The brake below has
        // no such ramp and jumps to its target.
        m_vehicle.steerInput = MathX.MoveTowards(m_vehicle.steerInput, m_targetSteer, steerChangeRate * dt);
        m_vehicle.throttleInput = MathX.MoveTowards(m_vehicle.throttleInput, m_targetThrottle, throttleChangeRate * dt);
        m_vehicle.brakeInput = m_targetBrake;
        m_vehicle.handbrakeInput = 0f;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!IsActiveAndEnabled || collision.ContactCount < 1) return;
        float d = Vector3.Dot(Transform.Forward, collision.GetContact(0).Normal);
        // Above 0.8 the contact lies along the car's length, so the pedals are rerolled 2.5 s
        // sooner by default; below 0.4 it is a side hit and steering is brought forward by 1 s.
        // Between the two neither timer changes.
        if (MathF.Abs(d) > 0.8f) m_nextThrottleTime -= 0.5f * throttleInterval;
        else if (d > -0.4f && d < 0.4f) m_nextSteerTime -= 0.5f * steerInterval;
    }
}
