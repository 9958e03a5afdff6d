using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrift.Engine;

/// <summary>
/// The UI font: the first TrueType family found on the system (DejaVu Sans first), loaded with the
/// characters the game shows; Raylib's built-in font (ASCII only) when none is found.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
    };
    static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    };

    /// <summary>Glyph size in the atlas; text is scaled from it.</summary>
    internal const int BaseSize = 64;

    public Font Regular { get; }
    public Font Bold { get; }
    public string? RegularPath { get; }
    public bool IsFallback { get; }

    public RaylibFonts()
    {
        var cps = Codepoints();
        (Regular, RegularPath) = Load(Candidates, cps);
        IsFallback = RegularPath == null;
        if (IsFallback)
        {
            Regular = RL.GetFontDefault();
            Log.Warning("No TrueType font found; text uses the built-in font (ASCII only)");
        }
        var (bold, boldPath) = Load(BoldCandidates, cps);
        Bold = boldPath != null ? bold : Regular;
    }

    static (Font, string?) Load(string[] paths, int[] cps)
    {
        foreach (var p in paths)
        {
            if (!File.Exists(p)) continue;
            var f = RL.LoadFontEx(p, BaseSize, cps, cps.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return (f, p);
            }
        }
        return (default, null);
    }

    /// <summary>ASCII, Latin-1 (° º × included), Greek (Σ), and a few signs the game's texts use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (int c = 0x391; c <= 0x3C9; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2716, 0x221E, 0x2248, 0x2264, 0x2265 });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (!IsFallback) RL.UnloadFont(Regular);
        if (Bold.Texture.Id != Regular.Texture.Id) RL.UnloadFont(Bold);
    }
}
