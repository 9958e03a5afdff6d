/*
 * Shows what a car's physics is doing, as text and as lines in the scene. Update builds the text
 * with DoTelemetry, which adds one GetWheelTelemetry line per wheel, and OnGUI only draws the
 * string kept from there. DrawGizmos is switched separately from the table and draws the centre of
 * mass and, for wheels that touch the ground, load, force and slip. The target may be set from
 * outside; otherwise OnEnable looks for a car on the same object.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>An on-screen table of a car's physical state, and debug lines of its wheels.</summary>
public sealed class VehicleTelemetry : Behaviour
{
    /// <summary>
    /// Update steps through the modes by adding one and wraps after GroundMaterial, so the values
    /// must stay consecutive with GroundMaterial last.
    /// </summary>
    public enum DataMode { TireSlipAndForce = 0, GroundMaterial = 1 }

    public VehicleController? target;
    public DataMode dataMode = DataMode.TireSlipAndForce;
    /// <summary>Name of the table's font; the window draws with its one font.</summary>
    public string? font;
    public KeyCode toggleKey = KeyCode.Y;
    public bool show = true;
    public bool gizmos;
    public bool gizmosAtPhysicsPos;

    string m_telemetryText = "";
    readonly TextStyle m_style = new();

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    static readonly Color WheelMarkColor = new(0.25f, 0.75f, 0.25f);
    static readonly Color ForcePointColor = new(0.75f, 0.7108f, 0.2578f);

    /// <summary>The text last built for the table.</summary>
    public string telemetryText => m_telemetryText;

    protected override void OnEnable()
    {
        // A target that was already assigned is kept, which lets one shared table follow different
        // cars.
        if (target == null) target = GetComponent<VehicleController>();
        m_style.font = font;
        m_style.fontSize = 10;
        m_style.textColor = Color.White;
    }

    protected override void Update()
    {
        // Nothing is built while the table is hidden, so telemetryText then keeps its last
        // content.
        if (target.Alive() && show) m_telemetryText = DoTelemetry();
        if (target.Alive() && gizmos) DrawGizmos();
        if (KeyMap.Down(this, toggleKey, "show or hide the telemetry"))
        {
            // Shift only changes what the toggle key does, so it is not a use of its own.
            if (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift))
                dataMode = dataMode == DataMode.GroundMaterial ? DataMode.TireSlipAndForce : dataMode + 1;
            else show = !show;
        }
    }

    protected override void OnGUI()
    {
        if (!target.Alive() || !show) return;
        Gui.Box(new Rect(8, 8, 545, 180), "Telemetry");
        Gui.FontSize = m_style.fontSize;
        Gui.Color = m_style.textColor;
        Gui.Label(new Rect(16, 28, 400, 270), m_telemetryText);
    }

    sealed class TextStyle
    {
        public string? font;
        public int fontSize;
        public Color textColor;
    }

    /// <summary>
    /// Needs a live target, which Update checks before calling; the null-forgiving access below
    /// relies on it.
    /// </summary>
    public string DoTelemetry()
    {
        var car = target!;
        var sb = new StringBuilder(1024);
        float speed = car.speed;
        // Speed is in m/s and the factors convert it: 10 m/s prints as 36.0 km/h and 22.4 mph.
        sb.AppendFormat(Inv, "V: {0,5:0.0} m/s  {1,5:0.0} km/h {2,5:0.0} mph  {3,5:0.0}º\n\n",
            speed, speed * 3.6f, speed * 2.237f, car.speedAngle);

        float forceSum = 0f;
        // The loop has to finish before the summary below, because each grounded wheel adds its
        // load to forceSum by reference.
        foreach (var wd in car.wheelData) sb.Append(GetWheelTelemetry(wd, ref forceSum));

        var body = car.cachedRigidbody;
        // Dividing the summed load by gravity gives the mass the wheels seem to carry: 14715 N at
        // -9.81 m/s² reads as 1500 kg. Compared with the body's mass it shows load gained or lost
        // through bumps, jumps and slopes.
        float gravityY = Physics.Gravity.Y;
        // Without gravity there is no weight to perceive.
        float perceived = gravityY != 0f ? -forceSum / gravityY : 0f;
        sb.AppendFormat(Inv, "\n     ΣF:{0,6:0.}  Perceived mass:{1,7:0.0}\n                Rigidbody mass:{2,7:0.0}\n",
            forceSum, perceived, body.Mass);

        if (car.GetComponent<VehicleAudio>() is { } audio)
            sb.AppendFormat(Inv, "\nAudio gear/rpm:{0,2:0.} {1,5:0.}", audio.simulatedGear, audio.simulatedEngineRpm);
        if (car.GetComponent<VehicleDamage>() is { } damage)
            sb.AppendFormat(Inv, "\nDamage mesh/collider/node:{0,5:0.00} {1,4:0.00} {2,4:0.00}  {3}",
                damage.meshDamage, damage.colliderDamage, damage.nodeDamage, damage.isRepairing ? "REPAIRING" : "");
        if (!string.IsNullOrEmpty(car.debugText)) sb.Append("\n\n").Append(car.debugText);
        return sb.ToString();
    }

    /// <summary>One wheel's line; a grounded wheel adds its contact force to <paramref name="forceSum"/>.</summary>
    public string GetWheelTelemetry(WheelData wd, ref float forceSum)
    {
        var sb = new StringBuilder(160);
        // The mark follows the motor torque that UpdateWheelSleep sets: ":" for its tiny positive
        // torque, "×" for the zero torque of a wheel at rest.
        sb.AppendFormat(Inv, "{0,-10}{1}{2,5:0.} rpm  ", wd.collider.Name, wd.collider.MotorTorque > 0f ? ":" : "×",
            wd.angularVelocity * VehicleController.WToRpm);
        // An airborne wheel gets a placeholder and adds nothing to the force sum.
        if (!wd.grounded) sb.Append("C: 0.--  ");
        else
        {
            sb.AppendFormat(Inv, "C:{0,5:0.00}  ", wd.suspensionCompression);
            if (dataMode == DataMode.GroundMaterial)
            {
                sb.AppendFormat(Inv, "F:{0,4:0.0} %  ", wd.downforceRatio);
                sb.AppendFormat(Inv, "Slip:{0,4:0.0}  ", wd.combinedTireSlip);
                if (wd.groundMaterial is { } gm)
                    sb.AppendFormat(Inv, "Grip:{0,4:0.0} Drag:{1,4:0.0}  [{2}]", gm.grip, gm.drag,
                        gm.physicMaterial != null ? gm.physicMaterial.Name : "no mat");
            }
            else
            {
                sb.AppendFormat(Inv, "F:{0,5:0.}  ", wd.downforce);
                sb.AppendFormat(Inv, "Sx:{0,6:0.00} Sy:{1,6:0.00} ", wd.tireSlip.X, wd.tireSlip.Y);
                sb.AppendFormat(Inv, "Fx:{0,5:0.} Fy:{1,5:0.}  ", wd.tireForce.X, wd.tireForce.Y);
            }
            forceSum += wd.hit.Force;
        }
        sb.Append('\n');
        return sb.ToString();
    }

    public void DrawGizmos()
    {
        var car = target!;
        var body = car.cachedRigidbody;
        CommonTools.DrawCrossMark(car.cachedTransform, car.cachedTransform.TransformPoint(body.CenterOfMass), Color.White);
        foreach (var wd in car.wheelData) DrawWheelGizmos(wd);
    }

    public void DrawWheelGizmos(WheelData wd)
    {
        Vector3 point;
        if (gizmosAtPhysicsPos)
        {
            // The physics contact is used as it stands, so the lines start where the tyre forces
            // are applied.
            if (!wd.grounded) return;
            point = wd.hit.Point;
        }
        else
        {
            var origin = wd.transform.TransformPoint(wd.collider.Center);
            // Casts down over the full suspension travel plus the radius, leaving out triggers and
            // layer 2. The wheel must be grounded as well, since the values drawn below come from
            // its physics contact.
            if (!Physics.Raycast(origin, -wd.transform.Up, out var rh, wd.collider.SuspensionDistance + wd.collider.Radius, ~(1 << 2),
                    QueryTriggerInteraction.Ignore) || !wd.grounded) return;
            point = rh.Point;
        }

        // One metre of line stands for 10000 N, so a 5000 N load draws 0.5 m. Magenta marks a
        // suspension that is practically bottomed out.
        DebugDraw.Line(point, point + wd.transform.Up * wd.downforce / 10000f,
            wd.suspensionCompression > 0.99f ? Color.Magenta : Color.White);
        CommonTools.DrawCrossMark(wd.transform, wd.transform.Position, WheelMarkColor);
        // The same method places the real sideways force in ApplyTireForces, so the mark follows
        // antiRoll and handlingBias.
        var a = target!.GetSidewaysForceAppPoint(wd, point);
        CommonTools.DrawCrossMark(wd.transform, a, ForcePointColor);
        // Tyre vectors keep sideways in X and forward in Y; pairing them with the contact's two
        // directions turns them into world space.
        var force = wd.hit.ForwardDir * wd.tireForce.Y + wd.hit.SidewaysDir * wd.tireForce.X;
        DebugDraw.Line(a, a + CommonTools.Lin2Log(force) * 0.1f, Color.Green);
        var slip = wd.hit.ForwardDir * wd.tireSlip.Y + wd.hit.SidewaysDir * wd.tireSlip.X;
        DebugDraw.Line(point, point + CommonTools.Lin2Log(slip) * 0.5f, Color.Cyan);
    }
}
