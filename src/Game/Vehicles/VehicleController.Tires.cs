/*
 * Works out and applies the force of each tyre. ComputeTireForces turns the pedals into a demanded
 * force, limits it by the friction the load allows, and derives the wheel's spin, which feeds the
 * slip of the next call. ApplyTireForces then pushes the car and whatever it stands on, and
 * UpdateWheelSleep and ComputeExtendedTireData use the results, so they need the forces computed
 * first. Two-component vectors hold sideways in X and forward in Y.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

// Tyre model: slip velocities in m/s, a friction circle that grows with the suspension force.
public sealed partial class VehicleController
{
    void ComputeTireForces(WheelData wd)
    {
        var wheel = wd.wheel;
        var lv = wd.localVelocity;

        float throttle = wheel.drive ? throttleInput : 0f;
        // Minus the wheel's speed when the throttle pushes against the motion, else 0.
        float opposing = MathX.Sign(throttle) == MathX.Sign(lv.Y) ? 0f : lv.Y * MathX.Sign(throttle);

        float brake, brakeRatio, brakeSlip;
        if (wheel.brake && wheel.handbrake)
        {
            brake = MathX.Max(brakeInput, handbrakeInput);
            // With both brakes on one wheel the stronger input also picks the slip limits, and a
            // tie goes to the handbrake.
            if (handbrakeInput >= brakeInput)
                ComputeBrakeValues(wd, handbrakeMode, maxHandbrakeSlip, maxHandbrakeRatio, out brakeSlip, out brakeRatio);
            else
                ComputeBrakeValues(wd, brakeMode, maxBrakeSlip, maxBrakeRatio, out brakeSlip, out brakeRatio);
        }
        else if (wheel.brake)
        {
            brake = brakeInput;
            ComputeBrakeValues(wd, brakeMode, maxBrakeSlip, maxBrakeRatio, out brakeSlip, out brakeRatio);
        }
        else if (wheel.handbrake)
        {
            brake = handbrakeInput;
            ComputeBrakeValues(wd, handbrakeMode, maxHandbrakeSlip, maxHandbrakeRatio, out brakeSlip, out brakeRatio);
        }
        else
        {
            brake = 0f; brakeRatio = 0f; brakeSlip = 0f;
        }

        // With no input every wheel brakes lightly by the rolling resistance.
        float combined = MathF.Abs(throttle) * (1f + rollingResistance) - rollingResistance - brake * (1f - rollingResistance);

        // Never signed when braking, as the direction comes from the holding force later; when
        // driving, the sign gives the direction.
        float demand;
        if (combined < 0f)
        {
            wd.isBraking = true;
            wd.finalInput = -combined;
            demand = GetRampBalancedValue(maxBrakeForce, brakeBalance, wd.positionRatio) * -combined;
        }
        else
        {
            wd.isBraking = false;
            wd.finalInput = MathX.Sign(throttle) * combined;
            float max = GetRampBalancedValue(maxDriveForce, driveBalance, wd.positionRatio);
            demand = ComputeDriveForce(max * wd.finalInput, max);
        }

        // Throttle against the motion gets extra slip to turn the wheel round: with a limit of 4
        // and the car rolling back at 5 m/s, it becomes 9.
        float driveSlip = maxDriveSlip - opposing;

        if (!wd.grounded)
        {
            wd.tireSlip = Vector2.Zero;
            wd.tireForce = Vector2.Zero;
            wd.dragForce = Vector2.Zero;
        }
        else
        {
            // A ratio of 1 cuts the allowed wheelspin to 0.1 m/s, and 0 leaves it alone.
            if (tractionControl) driveSlip = MathX.LerpUnclamped(driveSlip, 0.1f, MathX.Clamp01(tractionControlRatio));
            if (brakeAssist && brakeInput > handbrakeInput)
            {
                float a = MathX.Clamp01(brakeAssistRatio);
                brakeSlip = MathX.LerpUnclamped(brakeSlip, 0.1f, a);
                brakeRatio = MathX.LerpUnclamped(brakeRatio, 0.1f * brakeRatio, a);
            }

            float radius = wd.collider.Radius;
            wd.tireSlip.X = lv.X;
            // Ground speed minus the tread's speed: 10 m/s with 20 rad/s on a 0.35 m wheel gives
            // 3, a wheel turning too slowly.
            wd.tireSlip.Y = lv.Y - wd.angularVelocity * radius;

            float grip = wd.groundMaterial != null ? wd.groundMaterial.grip : defaultGroundGrip;
            float drag = wd.groundMaterial != null ? wd.groundMaterial.drag : defaultGroundDrag;
            float maxFriction = grip * GetBalancedValue(tireFriction, tireFrictionBalance, wd.positionRatio) * wd.downforce;

            // The slip floor shares the friction circle between the axes; a zero limit gives inf or NaN, which
            // the comparisons below treat as the float rules say.
            float floor;
            if (wd.isBraking)
            {
                // A demand of 2000 with sideways slip 1.5 and friction 4000 asks for a floor of
                // 0.75, unless the brake's slip limit is lower.
                floor = MathX.Min(MathF.Abs(demand * wd.tireSlip.X) / maxFriction, MathX.Max(MathF.Abs(brakeRatio * lv.Y), brakeSlip));
                if (floor < 0f) floor = 0f;
            }
            else
            {
                floor = MathX.Min(MathF.Abs(demand * wd.tireSlip.X) / maxFriction, driveSlip);
                if (floor < 0.1f && demand != 0f) floor = 0.1f;
            }
            // Raises small forward slip to the floor but keeps its sign; without this a sliding
            // tyre would spend its friction sideways and barely brake or drive.
            if (MathF.Abs(wd.tireSlip.Y) < floor) wd.tireSlip.Y = MathX.Sign(wd.tireSlip.Y) * floor;

            float slipMag = wd.tireSlip.Length();
            var n = slipMag > 0.00001f ? wd.tireSlip / slipMag : StuckDirection(wd.localRigForce);
            // The most each axis may carry, as positive limits: slip (3, 4) with friction 5000
            // gives (3000, 4000).
            wd.rawTireForce = new Vector2(MathF.Abs(maxFriction * n.X), MathF.Abs(maxFriction * n.Y));

            // Sideways the tyre gives only the force needed to hold the car, up to its limit.
            wd.tireForce.X = MathX.Clamp(wd.localRigForce.X, -wd.rawTireForce.X, wd.rawTireForce.X);
            if (wd.isBraking)
            {
                // Braking also only holds, capped by friction and pedal, so it cannot push a
                // stopped car.
                float k = MathX.Min(wd.rawTireForce.Y, demand);
                wd.tireForce.Y = MathX.Clamp(wd.localRigForce.Y, -k, k);
            }
            else
            {
                wd.tireForce.Y = MathX.Clamp(demand, -wd.rawTireForce.Y, wd.rawTireForce.Y);
            }

            // Works against the motion and grows with the square of speed: twice as fast means
            // four times the drag.
            wd.dragForce = lv * (-0.001f * drag * maxFriction * lv.Length());
        }

        // Force the tyre could not pass on spins the wheel up or locks it, within the slip limits.
        float toMaxSlip = wd.isBraking ? brakeForceToMaxSlip : driveForceToMaxSlip;
        // The share of slip to allow: a demand of 3000 with 2000 passed on and a toMaxSlip of 2000
        // gives 0.5. An airborne wheel passes on nothing, so its whole demand counts.
        float excess = MathX.Clamp01((MathF.Abs(demand) - MathF.Abs(wd.tireForce.Y)) / toMaxSlip);
        float spinSlip;
        if (wd.isBraking)
        {
            // At 10 m/s with excess 1, ratio 1 and a limit of 4, this is -4 and the tread runs at
            // 6 m/s; a limit of 10 would lock the wheel.
            spinSlip = MathX.Clamp(brakeRatio * -(excess * lv.Y), -brakeSlip, brakeSlip);
        }
        else
        {
            spinSlip = excess * driveSlip;
            if (demand < 0f) spinSlip = -spinSlip;
        }
        wd.angularVelocity = (spinSlip + lv.Y) / wd.collider.Radius;
    }

    // A tyre that does not slip at all still grips: its friction goes where the holding force needs it.
    static Vector2 StuckDirection(Vector2 rigForce)
    {
        float l = rigForce.Length();
        return l > 0f ? rigForce / l : Vector2.Zero;
    }

    float ComputeDriveForce(float demandedForce, float maxForce)
    {
        float top = m_speed < 0f ? maxSpeedReverse : maxSpeedForward;
        float v = MathF.Abs(m_speed);
        bool opposing = (demandedForce > 0f && m_speed < 0f) || (demandedForce < 0f && m_speed > 0f);

        if (v < top)
        {
            // Slowing the car down gets the full force; only pushing it faster follows the falling
            // curve below.
            if (opposing) return MathX.Clamp(demandedForce, -maxForce, maxForce);
            float limit = maxForce * CommonTools.BiasedLerp(1f - v / top, forceCurveShape, m_forceBiasCtx);
            return MathX.Clamp(demandedForce, -limit, limit);
        }

        // Past the top speed the motor holds back, up to full force at twice the top speed.
        float g = MathX.Max(1f - v / top, -1f) * maxForce;
        // At 45 m/s with a top of 30 the force is -0.5 * maxForce; the flip keeps it against the
        // motion in reverse too.
        if (m_speed < 0f) g = -g;
        // Throttle along the motion is ignored here, while opposing throttle adds to the
        // hold-back.
        return opposing ? MathX.Clamp(g + demandedForce, -maxForce, maxForce) : g;
    }

    void ComputeBrakeValues(WheelData wd, BrakeMode mode, float maxSlip, float maxRatio, out float brakeSlip, out float brakeRatio)
    {
        if (mode == BrakeMode.Slip)
        {
            // A fixed limit in m/s. The other mode scales with speed instead: at 20 m/s a ratio of
            // 0.5 allows up to 10 m/s of slip.
            brakeSlip = maxSlip;
            brakeRatio = 1f;
        }
        else
        {
            brakeSlip = MathF.Abs(wd.localVelocity.Y);
            brakeRatio = maxRatio;
        }
    }

    /// <summary>
    /// A bias of 0.5 gives value at any position; 0.6 gives 1.2 times value at ratio 1 and 0.8
    /// times at ratio 0.
    /// </summary>
    static float GetBalancedValue(float value, float bias, float positionRatio) =>
        2f * value * (bias * positionRatio + (1f - bias) * (1f - positionRatio));

    /// <summary>
    /// Unlike GetBalancedValue this does not exceed value for ratios from 0 to 1: a bias of 0.7
    /// keeps ratio 1 at full and cuts ratio 0 to 0.6.
    /// </summary>
    static float GetRampBalancedValue(float value, float bias, float positionRatio) =>
        value * (positionRatio * MathX.Clamp01(2f * bias) + (1f - positionRatio) * MathX.Clamp01(2f * (1f - bias)));

    void ApplyTireForces(WheelData wd)
    {
        if (!wd.grounded) return;
        if (!disallowRuntimeChanges) wd.forceDistance = GetWheelForceDistance(wd.collider);

        var point = wd.hit.Point;
        var forwardForce = wd.hit.ForwardDir * (wd.tireForce.Y + wd.dragForce.Y);
        var sidewaysForce = wd.hit.SidewaysDir * (wd.tireForce.X + wd.dragForce.X);
        var sidePoint = GetSidewaysForceAppPoint(wd, point);
        m_rigidbody.AddForceAtPosition(forwardForce, point);
        m_rigidbody.AddForceAtPosition(sidewaysForce, sidePoint);

        var other = wd.hit.Collider?.AttachedRigidbody;
        // The ground gets the opposite push if it is a free body; a kinematic one would not
        // respond to forces.
        if (other != null && !other.IsKinematic)
        {
            other.AddForceAtPosition(-forwardForce, point);
            other.AddForceAtPosition(-sidewaysForce, sidePoint);
        }
    }

    public Vector3 GetSidewaysForceAppPoint(WheelData wd, Vector3 contactPoint)
    {
        // antiRoll 1 puts the sideways force at the height of the centre of mass: no roll.
        var p = contactPoint + wd.transform.Up * antiRoll * wd.forceDistance;
        // While the front slides against the steering, the force moves along the car: a frame
        // length of 2.6 m and a bias of 0.6 shift it 0.26 m forward, and 0.5 shifts nothing.
        if (wd.wheel.steer && wd.steerAngle != 0f && MathX.Sign(wd.steerAngle) != MathX.Sign(wd.tireSlip.X))
            p += wd.transform.Forward * (m_vehicleFrame.frontPosition - m_vehicleFrame.rearPosition) * (handlingBias - 0.5f);
        return p;
    }

    void UpdateWheelSleep(WheelData wd)
    {
        // Held means the brakes are on and friction covers the holding force on both axes, or the
        // handbrake is pulled.
        bool held = (wd.isBraking && wd.rawTireForce.Y >= MathF.Abs(wd.localRigForce.Y) && wd.rawTireForce.X >= MathF.Abs(wd.localRigForce.X)) ||
                    (m_usesHandbrake && handbrakeInput > 0.1f);
        bool rest = wd.localVelocity.Length() < sleepVelocity && Time.Elapsed - m_lastStrongImpactTime > 0.2f && held;
        wd.collider.MotorTorque = rest ? 0f : 0.00001f;
    }

    void ComputeExtendedTireData(WheelData wd, float referenceDownforce)
    {
        wd.combinedTireSlip = ComputeCombinedSlip(wd.localVelocity, wd.tireSlip);
        // referenceDownforce must not be zero; a load of 4500 against 3000 gives 1.5.
        wd.downforceRatio = wd.hit.Force / referenceDownforce;
    }

    public static float ComputeCombinedSlip(Vector2 localVelocity, Vector2 tireSlip)
    {
        float speed = localVelocity.Length();
        if (speed > 0.01f)
        {
            // Weighs sideways slip by how much of the motion is sideways: velocity (3, 4) with
            // slip (3, 0) gives 3 * 3 / 5 = 1.8. Near standstill the plain slip length avoids
            // dividing by zero.
            float lateral = localVelocity.X * tireSlip.X / speed;
            return MathF.Sqrt(tireSlip.Y * tireSlip.Y + lateral * lateral);
        }
        return tireSlip.Length();
    }

    /// <summary>
    /// In radians. Taking the size of the forward speed makes reversing give the same angle: (1,
    /// -1) and (1, 1) both yield a quarter of π.
    /// </summary>
    public static float ComputeSlipAngle(Vector2 localVelocity) =>
        localVelocity.Length() > 0.01f ? MathF.Atan2(localVelocity.X, MathF.Abs(localVelocity.Y)) : 0f;
}
