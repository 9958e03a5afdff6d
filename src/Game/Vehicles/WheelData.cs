using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Run-time state of one wheel, rebuilt each time its controller is enabled.</summary>
public sealed class WheelData
{
    public VehicleController.Wheel wheel = null!;
    public WheelCollider collider = null!;
    public Transform transform = null!;
    /// <summary>World position of the wheel collider's centre, refreshed every physics step.</summary>
    public Vector3 origin;
    /// <summary>Height from the contact point to the centre of mass.</summary>
    public float forceDistance;
    /// <summary>Steering angle of this wheel, before the steer-angle correction.</summary>
    public float steerAngle;
    public bool grounded;
    public WheelHit hit;
    public GroundMaterial? groundMaterial;
    /// <summary>0 fully extended, 1 fully compressed.</summary>
    public float suspensionCompression;
    /// <summary>Suspension force at the contact, never negative.</summary>
    public float downforce;
    /// <summary>Contact-point velocity relative to the ground, in the ground plane.</summary>
    public Vector3 velocity;
    /// <summary>That velocity along the hit's sideways (x) and forward (y) directions.</summary>
    public Vector2 localVelocity;
    /// <summary>Force that would hold the contact patch still.</summary>
    public Vector2 localRigForce;
    public bool isBraking;
    public float finalInput;
    public Vector2 tireSlip;
    public Vector2 tireForce;
    public Vector2 dragForce;
    /// <summary>Friction limit of each axis this step.</summary>
    public Vector2 rawTireForce;
    /// <summary>Wheel spin, radians per second.</summary>
    public float angularVelocity;
    /// <summary>Visual spin angle in radians, in [0, 2π).</summary>
    public float angularPosition;
    /// <summary>A fresh empty material at first, so the first contact always looks its ground up.</summary>
    public PhysicsMaterial? lastPhysicsMaterial = new();
    public RaycastHit rayHit;
    /// <summary>1 for a front wheel, 0 for a rear one.</summary>
    public float positionRatio;
    public bool isWheelChildOfCaliper;
    public float combinedTireSlip;
    public float downforceRatio;
}
