// TEMPORARY: stand-ins for engine pieces that are still being written on other branches.
// Deleted as soon as those branches merge; nothing here is game code.
using System.Numerics;

namespace CityDrift.Engine
{
    public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }
    public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }
    public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }
    /// <summary>
    /// Compared by reference, so two materials with equal values are still different ground to
    /// GroundMaterialManager.
    /// </summary>
    public sealed class PhysicsMaterial { public string Name = ""; public float DynamicFriction = 0.6f, StaticFriction = 0.6f, Bounciness; }
    public sealed class Rigidbody : Component
    {
        public Vector3 Velocity, AngularVelocity, CenterOfMass, Position;
        public Quaternion Rotation;
        /// <summary>
        /// A new body weighs 1, so Force and Acceleration would then agree in size.
        /// </summary>
        public float Mass = 1, MaxAngularVelocity = 7, MaxDepenetrationVelocity = 10;
        public bool IsKinematic;
        public RigidbodyInterpolation Interpolation;
        /// <summary>
        /// Follows Position alone; setting CenterOfMass does not move it.
        /// </summary>
        public Vector3 WorldCenterOfMass => Position;
        /// <summary>
        /// The same for every point: AngularVelocity adds nothing, so a spinning body reports no
        /// extra speed at its edge.
        /// </summary>
        public Vector3 GetPointVelocity(Vector3 p) => Velocity;
        /// <summary>
        /// The force methods leave Velocity and Position as they are; only direct assignment
        /// changes them.
        /// </summary>
        public void AddForceAtPosition(Vector3 f, Vector3 p, ForceMode m = ForceMode.Force) { }
        public void AddRelativeForce(Vector3 f, ForceMode m = ForceMode.Force) { }
        public void AddForce(Vector3 f, ForceMode m = ForceMode.Force) { }
    }
    public struct JointSpring { public float Spring, Damper, TargetPosition; }
    /// <summary>
    /// A struct, so a curve obtained through a property would be a copy; as fields of WheelCollider
    /// the curves can be edited in place.
    /// </summary>
    public struct WheelFrictionCurve { public float ExtremumSlip, ExtremumValue, AsymptoteSlip, AsymptoteValue, Stiffness; }
    /// <summary>
    /// Collider is null in a default hit, so readers must check it before use.
    /// </summary>
    public struct WheelHit { public Vector3 Point, Normal, ForwardDir, SidewaysDir; public float Force; public Collider? Collider; }
    public struct RaycastHit { public Vector3 Point, Normal; public float Distance; public Collider? Collider; }
    public sealed class WheelCollider : Collider
    {
        public float Radius = 0.5f, SuspensionDistance = 0.3f, SprungMass, MotorTorque, SteerAngle;
        public Vector3 Center;
        public JointSpring SuspensionSpring;
        public WheelFrictionCurve ForwardFriction, SidewaysFriction;
        /// <summary>
        /// Reports no contact and clears the hit, so a caller must handle the false result before
        /// reading it.
        /// </summary>
        public bool GetGroundHit(out WheelHit hit) { hit = default; return false; }
        public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove) { }
    }
    public static class Physics
    {
        /// <summary>
        /// Writable and shared by all callers; a change applies to every later reader.
        /// </summary>
        public static Vector3 Gravity = new(0, -9.81f, 0);
        public const int IgnoreRaycastLayer = 2;
        /// <summary>
        /// The three casts report a miss with a default hit: Distance is 0 and Collider null, which
        /// must not be read as a contact at zero range.
        /// </summary>
        public static bool Raycast(Vector3 o, Vector3 d, out RaycastHit h, float max, int mask, QueryTriggerInteraction q) { h = default; return false; }
        public static bool Linecast(Vector3 a, Vector3 b, out RaycastHit h, int mask, QueryTriggerInteraction q) { h = default; return false; }
        public static bool SphereCast(Vector3 o, float r, Vector3 d, out RaycastHit h, float max, int mask, QueryTriggerInteraction q) { h = default; return false; }
        /// <summary>
        /// False for every pair, so a mask built from it excludes no layer.
        /// </summary>
        public static bool GetIgnoreLayerCollision(int a, int b) => false;
    }
    /// <summary>
    /// Alpha is 1 when omitted, but default(Color) skips the constructor and has alpha 0.
    /// </summary>
    public struct Color { public float R, G, B, A; public Color(float r, float g, float b, float a = 1) { R = r; G = g; B = b; A = a; } public static readonly Color Red = new(1, 0, 0), Cyan = new(0, 1, 1), Yellow = new(1, 1, 0); }
    public static class DebugDraw { public static void Line(Vector3 a, Vector3 b, Color c, float duration = 0) { } }
    public sealed class Text : Component { public string text = ""; }
    public static class Prefs
    {
        /// <summary>
        /// Held in memory only: values are gone when the process ends. An unset key returns the
        /// caller's default.
        /// </summary>
        static readonly Dictionary<string, int> ints = new();
        public static int GetInt(string k, int d = 0) => ints.TryGetValue(k, out var v) ? v : d;
        public static void SetInt(string k, int v) => ints[k] = v;
    }
    public static partial class Input { public static float GetAxis(string name) => 0f; }
    public static class VirtualInput { public static float GetAxis(string name) => 0f; }
}
namespace CityDrift.Engine
{
    public partial class ColliderExtras { }
}
