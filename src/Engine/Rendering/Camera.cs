using System.Numerics;

namespace CityDrift.Engine;

/// <summary>What a camera clears its part of the screen to before drawing.</summary>
public enum CameraClear { Color, DepthOnly, Nothing }

/// <summary>A perspective view of the scene from the object's transform, looking along its forward (z) axis.</summary>
public sealed class Camera : EngineComponent
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Part of the screen drawn into, in 0..1 with the origin at the bottom left.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Cameras draw from the lowest depth up; a higher one draws over a lower one.</summary>
    public float Depth { get; set; }
    public CameraClear ClearFlags { get; set; } = CameraClear.Color;
    public Color BackgroundColor { get; set; } = new(0.53f, 0.68f, 0.85f);
    /// <summary>Layers drawn, one bit per layer.</summary>
    public int CullingMask { get; set; } = ~0;
    /// <summary>When false the camera has no fog (a map view from high above).</summary>
    public bool Fog { get; set; } = true;
    /// <summary>
    /// Draw the picture once every this many frames and show the kept picture in between: for a small view that
    /// changes slowly (a map), which would otherwise cost a whole scene's draw every frame. 1 draws every frame.
    /// </summary>
    public int RedrawEvery { get; set; } = 1;

    /// <summary>Frames left before the window's renderer looks for hidden cells in this view again.</summary>
    internal int OcclusionIdle;

    /// <summary>The first live camera tagged "MainCamera", or none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Scene3D.cameras)
                if (c.SceneObject.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    public static int ScreenWidth => Screen.Width;
    public static int ScreenHeight => Screen.Height;

    /// <summary>The camera's pixel rectangle on the screen, origin bottom left.</summary>
    public Rect PixelRect => new(Rect.X * Screen.Width, Rect.Y * Screen.Height, Rect.Width * Screen.Width, Rect.Height * Screen.Height);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>Screen point of a world point: pixels from the bottom left, and z the depth along the view in metres.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>Viewport point of a world point: 0..1 across the camera's rect, z the depth along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float ny = local.Y / (z * tan), nx = local.X / (z * tan * Aspect);
        return new Vector3(0.5f + nx * 0.5f, 0.5f + ny * 0.5f, local.Z);
    }

    private protected override void OnLive() => Scene3D.cameras.Add(this);
    private protected override void OnStopped() => Scene3D.cameras.Remove(this);
}

/// <summary>A half-line.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
}

/// <summary>A rectangle with its origin at (X, Y).</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;
    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public readonly Vector2 Size => new(Width, Height);
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"({X}, {Y}, {Width}, {Height})";
}
