/*
 * Checks which graphic CanvasCover picks as hiding all that is drawn before it. A small badge lies
 * on one canvas and a panel with a bar on a second canvas of order 5; the Top case alters the
 * panel in one respect. After one frame the graphics are gathered in drawing order and handed to
 * Find.
 */
using System.Numerics;
using Xunit;

namespace CityDrift.Engine.Tests.Presentation;

/// <summary>What the window's renderer leaves undrawn under a UI layer that hides the whole screen.</summary>
public sealed class CanvasCoverTests
{
    public enum Top { OpaquePanel, DimPanel, DiscSprite, SmallerPanel, Rotated }

    [Theory]
    [InlineData(Top.OpaquePanel, true)]
    [InlineData(Top.DimPanel, false)]
    [InlineData(Top.DiscSprite, false)]
    [InlineData(Top.SmallerPanel, false)]
    [InlineData(Top.Rotated, false)]
    public void Only_an_opaque_unrotated_layer_over_every_pixel_hides_what_is_under_it(Top top, bool covers)
    {
        Runtime.StartEmptyScene();
        var hud = Canvas.Create("Hud").Transform;
        UI.CreateImage(hud, "Badge", new Vector2(0.1f, 0.9f), Vector2.Zero, new Vector2(80, 80), Color.White);
        var loading = Canvas.Create("Loading", 5).Transform;
        var panel = UI.CreatePanel(loading, "Panel", top == Top.DimPanel ? new Color(0f, 0f, 0f, 0.55f) : new Color(0.1f, 0.1f, 0.12f));
        if (top == Top.DiscSprite) panel.Sprite = Sprite.Disc();
        // Narrowing by a tenth leaves part of the screen's width bare, although the panel is still
        // opaque.
        if (top == Top.SmallerPanel) panel.Transform.LocalScale = new Vector3(0.9f, 1f, 1f);
        if (top == Top.Rotated) panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
        UI.CreateImage(panel.Transform, "Bar", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(600, 40), Color.White);
        Runtime.Frame(1f / 60f);
        Runtime.EndFrame();

        // In drawing order, as the renderer gathers them: the badge, the panel, the bar on it.
        var graphics = new List<Graphic>();
        foreach (var c in new[] { hud, loading }) EventSystem.Walk(c.SceneObject, graphics.Add);
        Assert.Equal(3, graphics.Count);
        // Find gives the covering graphic's index, or -1 for none. The panel is at 1, after the
        // badge at 0; the bar at 2 is too small to count.
        Assert.Equal(covers ? 1 : -1, new CanvasCover().Find(graphics, Canvas.Scale, Screen.Width, Screen.Height));
    }
}
