namespace CityDrift.Engine;

/// <summary>How a surface is drawn: a colour (alpha below 1 blends), lit by the sun or flat.</summary>
public sealed class Material
{
    Color color = Color.White;

    public string Name { get; set; }
    public bool Lit { get; set; } = true;
    public bool Destroyed { get; private set; }
    /// <summary>Bumped on every change, so batches that baked this colour are rebuilt.</summary>
    public int Version { get; private set; }

    public Material(string name = "Material") => Name = name;
    public Material(Color color, bool lit = true, string name = "Material") : this(name) { this.color = color; Lit = lit; }

    public Color Color
    {
        get => color;
        set { color = value; Version++; }
    }

    public float Alpha
    {
        get => color.A;
        set => Color = color.WithAlpha(value);
    }

    public bool Transparent => color.A < 0.999f;

    public Material Clone() => new(color, Lit, Name) ;

    /// <summary>Destroys the material: every renderer that holds it skips that slot.</summary>
    public static void Destroy(Material? m)
    {
        if (m == null) return;
        m.Destroyed = true;
        m.Version++;
    }
}
