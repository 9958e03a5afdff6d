/*
 * Builds a city block in code: scene-wide light and fog settings first, then sun, camera, ground,
 * streets, buildings and a UI canvas. Every solid piece goes through Box, which shares one mesh
 * and gives each piece its own material. Once built, only OrbitCamera does work per frame, moving
 * the camera from its Angle.
 */
using System.Numerics;

namespace CityDrift.Engine;

/// <summary>Demo scenes for the windowed build and the drawing benchmark; call from a scene builder.</summary>
public static class Demos
{
    /// <summary>Circles a point at a fixed height, always looking at it.</summary>
    public sealed class OrbitCamera : Behaviour
    {
        public Vector3 Centre;
        /// <summary>
        /// Angle is in degrees; at 6 per second a full circle takes 60 seconds.
        /// </summary>
        public float Radius = 140f, Height = 60f, DegreesPerSecond = 6f, Angle = 200f;

        /// <summary>
        /// Places the camera before the first Update, so it does not begin at its object's default
        /// position.
        /// </summary>
        protected override void Start() => Place();

        protected override void Update()
        {
            Angle += DegreesPerSecond * Time.DeltaTime;
            Place();
        }

        void Place()
        {
            // Angle 0 puts the camera on the +Z side of Centre and 90 on the +X side. It aims 6
            // units above Centre.
            float a = Angle * MathF.PI / 180f;
            Transform.Position = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
            Transform.LookAt(Centre + new Vector3(0, 6, 0));
        }
    }

    /// <summary>
    /// A lit city block: a ground plane, streets, a grid of box buildings (static, so they draw in a few
    /// batches), a sun with fog, a slowly circling main camera and a title label. Extra plain UI
    /// elements can be added for load tests.
    /// </summary>
    public static void BuildCityBlockDemo() => BuildCityBlockDemo(180, 0);

    public static Camera BuildCityBlockDemo(int boxes, int extraUiElements)
    {
        // The fixed seed gives the same city on each run, so drawing timings compare; adding or
        // reordering rng calls below changes it.
        var rng = new Random(7);
        RenderSettings.AmbientLight = new Color(0.38f, 0.42f, 0.5f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.68f, 0.76f, 0.86f);
        RenderSettings.FogStartDistance = 50f;
        RenderSettings.FogEndDistance = 260f;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 0.85f;

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        // Geometry at full fog takes this same colour, so distant edges melt into the background.
        cam.BackgroundColor = RenderSettings.FogColor;
        cam.FarClipPlane = 600f;
        camObj.AddComponent<OrbitCamera>();

        var city = new SceneObject("City");
        Box(city.Transform, "Ground", new Vector3(0, -0.05f, 0), new Vector3(400, 0.1f, 400), new Color(0.36f, 0.42f, 0.33f));

        // The smallest square grid that holds the boxes: 180 gives side 14 and half 78, so columns
        // run from -78 to 78. Max keeps one cell when boxes is 0.
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(boxes)));
        float spacing = 12f, half = (side - 1) * spacing / 2f;
        for (int i = 0; i < side; i++)
        {
            float x = i * spacing - half;
            // Streets lie midway between building rows: buildings are under 8 wide on a spacing of
            // 12, leaving at least 4 for a street of 3.
            Box(city.Transform, "StreetX" + i, new Vector3(x + spacing / 2, 0.01f, 0), new Vector3(3f, 0.02f, side * spacing), new Color(0.22f, 0.22f, 0.24f));
            // Raised 0.001 above the crossing streets, so the overlapping tops do not flicker.
            Box(city.Transform, "StreetZ" + i, new Vector3(0, 0.011f, x + spacing / 2), new Vector3(side * spacing, 0.02f, 3f), new Color(0.22f, 0.22f, 0.24f));
        }
        var palette = new[]
        {
            new Color(0.86f, 0.82f, 0.74f), new Color(0.72f, 0.55f, 0.45f), new Color(0.55f, 0.62f, 0.72f),
            new Color(0.9f, 0.9f, 0.92f), new Color(0.62f, 0.68f, 0.6f), new Color(0.8f, 0.7f, 0.5f),
        };
        for (int n = 0; n < boxes; n++)
        {
            int gx = n % side, gz = n / side;
            // About 15% are towers of up to 44 units; the rest stay below 20.
            float h = 4f + (float)rng.NextDouble() * (rng.NextDouble() < 0.15 ? 40f : 16f);
            float w = 5f + (float)rng.NextDouble() * 3f, d = 5f + (float)rng.NextDouble() * 3f;
            var p = new Vector3(gx * spacing - half, h / 2, gz * spacing - half);
            Box(city.Transform, "Building" + n, p, new Vector3(w, h, d), palette[rng.Next(palette.Length)]);
        }

        var canvas = Canvas.Create("DemoCanvas");
        var title = UI.CreateLabel(canvas.Transform, "Title", "City Drift — 24 °C, Σ 3 × 4 = 12, 1º", new Vector2(0, 1), new Vector2(40, -30),
            new Vector2(1400, 80), 56f, TextAnchor.UpperLeft, Color.White);
        title.Rect.Pivot = new Vector2(0, 1);
        title.Rect.AnchoredPosition = new Vector2(40, -30);
        for (int i = 0; i < extraUiElements; i++)
        {
            // Ten tiles to a row, going left and then up: i = 23 is column 3, row 2, at offset
            // (-270, 200).
            int col = i % 10, row = i / 10;
            var img = UI.CreateImage(canvas.Transform, "Tile" + i, new Vector2(1, 0), new Vector2(-60 - col * 70, 60 + row * 70), new Vector2(56, 56),
                new Color(0.1f + 0.08f * col, 0.5f, 0.9f - 0.1f * row, 0.8f));
            img.Rect.Pivot = new Vector2(0.5f, 0.5f);
        }
        return cam;
    }

    /// <summary>
    /// Pass isStatic false for a box that will move, since moving a static one rebuilds its batch.
    /// </summary>
    internal static MeshRenderer Box(Transform parent, string name, Vector3 position, Vector3 size, Color color, bool isStatic = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = UnitBox;
        r.Material = new Material(color);
        r.Static = isStatic;
        return r;
    }

    static Mesh? unitBox;
    /// <summary>
    /// Created on first use and shared, so changing this mesh would change every box; size comes
    /// from the transform's scale.
    /// </summary>
    static Mesh UnitBox => unitBox ??= Primitives.Box();
}
