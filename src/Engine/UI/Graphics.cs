namespace CityDrift.Engine;

/// <summary>A UI component: it lives on an object with a <see cref="RectTransform"/>.</summary>
public abstract class UIComponent : EngineComponent
{
    public RectTransform Rect => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Shown and taking input: enabled on an active object.</summary>
    public bool Visible => IsActiveAndEnabled;
}

/// <summary>Something drawn on the canvas; with <see cref="RaycastTarget"/> it also catches the pointer.</summary>
public abstract class Graphic : UIComponent
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Catches pointer presses (and so blocks whatever lies behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour drawn: its own, tinted by a control that uses it as its target.</summary>
    internal Color DrawColor
    {
        get
        {
            var c = Color;
            foreach (var comp in SceneObject.Components)
                if (comp is Selectable s && s.IsAlive && s.TargetGraphic == this) c *= s.CurrentTint;
            return c;
        }
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label: a TrueType font found on the system (DejaVu Sans first), built-in font as a fallback.</summary>
public class Text : Graphic, IReportable
{
    public string Value { get; set; } = "";
    /// <summary>Height of a line in canvas pixels.</summary>
    public float FontSize { get; set; } = 36f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public bool Bold { get; set; }

    public Text() => RaycastTarget = false;

    public void AddReportFields(IDictionary<string, object?> fields) => fields["text"] = Value;
}

/// <summary>A mesh-text label: the same as a plain label, kept as its own kind because scene data names it so.</summary>
public sealed class MeshText : Text { }

/// <summary>A picture for images: pixels made in code, or a PNG file.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major from the top-left pixel; null for a file sprite.</summary>
    public Color[]? Pixels { get; }
    public string? Path { get; }

    Sprite(string name, int w, int h, Color[]? px, string? path) { Name = name; Width = w; Height = h; Pixels = px; Path = path; }

    public static Sprite FromPixels(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite is at least 1x1");
        if (pixels.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}");
        return new Sprite(name, width, height, (Color[])pixels.Clone(), null);
    }

    /// <summary>Makes a sprite from a function of the pixel (x, y from the top left).</summary>
    public static Sprite Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var px = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) px[y * width + x] = pixel(x, y);
        return FromPixels(name, width, height, px);
    }

    /// <summary>A PNG file; its size is read from the header. Null with a log line when the file is missing or not a PNG.</summary>
    public static Sprite? Load(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[24];
            if (f.Read(head) < 24 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
            {
                Log.Error($"Sprite '{path}' is not a PNG file");
                return null;
            }
            int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
            int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
            return new Sprite(System.IO.Path.GetFileNameWithoutExtension(path), w, h, null, path);
        }
        catch (IOException e)
        {
            Log.Error($"Sprite '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A plain white square; images tint it with their colour.</summary>
    public static readonly Sprite White = FromPixels("White", 1, 1, new[] { Color.White });

    /// <summary>A filled disc with a soft edge.</summary>
    public static Sprite Disc(string name = "Disc", int size = 64) => Generate(name, size, size, (x, y) =>
    {
        float r = size / 2f, dx = x + 0.5f - r, dy = y + 0.5f - r;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return Color.White.WithAlpha(Math.Clamp(r - d, 0f, 1f));
    });
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>An image: a sprite (white by default) tinted by its colour, optionally filled only in part.</summary>
public sealed class Image : Graphic, IReportable
{
    float fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of the image shows, 0..1 (clamped); used when <see cref="Type"/> is Filled.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public void AddReportFields(IDictionary<string, object?> fields) => fields["fill"] = fill;
}
