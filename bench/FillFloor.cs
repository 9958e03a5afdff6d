using System.Diagnostics;
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Bench;

/// <summary>
/// The least a frame of a given number of shaded screens can cost: clear, present, and that many full-screen
/// layers drawn far to near with the game's lit shader, so that every pixel of every layer is shaded. With a
/// HUD, its draws are made again after the layers, where the frame draws its UI.
/// </summary>
internal static class FillFloor
{
    public static double CpuMsPerFrame(IBackend backend, double screens, HudReplay? hud = null)
    {
        Runtime.StartEmptyScene("FillFloor");
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var paint = new Material(new Color(0.5f, 0.55f, 0.6f), true, "Layer");
        int whole = (int)Math.Floor(screens);
        float part = (float)(screens - whole);
        int layers = whole + (part > 0 ? 1 : 0);
        for (int k = 0; k < layers; k++)
        {
            // Far first: each layer passes the depth test over the one before it.
            float d = 10f + (layers - k);
            float h = d * tan, w = h * cam.Aspect;
            bool partial = k == layers - 1 && part > 0;
            float width = partial ? 2f * w * part : 2.2f * w;
            var o = new SceneObject("Layer" + k);
            o.Transform.Position = new Vector3(partial ? -w + width / 2f : 0f, 0f, d);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(new Vector3(width, 2.2f * h, 0.01f));
            r.Material = paint;
        }
        void One()
        {
            Runtime.Frame(backend.BeginFrame());
            backend.Render();
            Runtime.EndFrame();
        }
        if (hud != null) RaylibRenderer.CameraPass = on => { if (!on) hud.Replay(); };
        Warm.Run(One, 60, 1.0);
        var cpu = NewDriftBench.ProcessCpu();
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < 3.0) { One(); frames++; }
        double ms = (NewDriftBench.ProcessCpu() - cpu).TotalMilliseconds / frames;
        RaylibRenderer.CameraPass = null;
        Runtime.Reset();
        return ms;
    }
}
