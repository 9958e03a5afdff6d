using System.Numerics;
using CityDrift.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace CityDrift.Bench;

/// <summary>
/// One frame's 2D draws, heard from the renderer, then drawn again the same way: the HUD's images with blending,
/// its text lines, and the kept pictures (the minimap) without blending. A picture is drawn from a texture of
/// its own of the same size, since the frame's one goes with the scene.
/// </summary>
internal sealed class HudReplay : IDrawRecorder, IDisposable
{
    abstract record Draw;
    sealed record QuadDraw(Texture2D Texture, Rectangle Source, Rectangle Dest, Vector2 Origin, float Rotation, RColor Tint) : Draw;
    sealed record TextDraw(Font Font, string Line, Vector2 At, float Size, RColor Tint) : Draw;
    sealed record PictureDraw(Texture2D Picture, Rectangle Source, Rectangle Dest) : Draw;

    readonly List<Draw> draws = new();

    public int Quads => draws.Count(d => d is QuadDraw);
    public int Lines => draws.Count(d => d is TextDraw);
    public int Pictures => draws.Count(d => d is PictureDraw);

    public void Quad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint) =>
        draws.Add(new QuadDraw(texture, source, dest, origin, rotation, tint));

    public void Text(Font font, string line, Vector2 at, float size, RColor tint) => draws.Add(new TextDraw(font, line, at, size, tint));

    public void Picture(Texture2D picture, Rectangle source, Rectangle dest)
    {
        var img = RL.GenImageColor(picture.Width, picture.Height, RColor.DarkGray);
        var own = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        draws.Add(new PictureDraw(own, source, dest));
    }

    /// <summary>Draws them all in their order, where the frame draws its UI (after the cameras, culling off).</summary>
    public void Replay()
    {
        Rlgl.DisableBackfaceCulling();
        foreach (var d in draws)
        {
            switch (d)
            {
                case QuadDraw q:
                    RL.DrawTexturePro(q.Texture, q.Source, q.Dest, q.Origin, q.Rotation, q.Tint);
                    break;
                case TextDraw t:
                    RL.DrawTextEx(t.Font, t.Line, t.At, t.Size, 0f, t.Tint);
                    break;
                case PictureDraw p:
                    Rlgl.DisableColorBlend();
                    RL.DrawTexturePro(p.Picture, p.Source, p.Dest, Vector2.Zero, 0f, RColor.White);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var d in draws) if (d is PictureDraw p) RL.UnloadTexture(p.Picture);
        draws.Clear();
    }
}
