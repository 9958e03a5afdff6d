/*
 * Checks what the renderer may skip or merge: cells hidden behind solid boxes, which renderers
 * count as such boxes, how the visible pieces of a batch join into draw ranges, and when a
 * panelled box is drawn as a plain one. The occlusion test builds corner arrays with Corners,
 * hands them to Occlusion.Begin together with the camera, and then asks Hidden about one cell. The
 * other tests call StaticBatches or the mesh directly and need no frames to run. Wrongly hiding
 * something is the costly mistake, so most occlusion cases expect false.
 */
using System.Numerics;
using Xunit;

namespace CityDrift.Engine.Tests.Presentation;

/// <summary>
/// Which city cells the window's renderer leaves out as hidden behind buildings: only what could not have shown.
/// The eye is at the origin looking along +z, 60 degrees high, 16:9.
/// </summary>
public sealed class OcclusionTests
{
    /// <summary>
    /// Each name picks its solids, its cell and its layer in separate places in the test. A case
    /// not named in one of them gets the default there: the single wall, the 4-unit cell at z 40,
    /// or layer 0.
    /// </summary>
    public enum Case { BehindWall, PastItsEdge, InFront, ThroughGap, BehindCorner, InFrontOfCornerFace, WallCutByNearPlane, ReachingBehindEye, WallOnUnseenLayer }

    /// <summary>
    /// Gives the eight corners of a box turned about its own centre. Bits 0, 1 and 2 of the index
    /// choose the x, y and z side, so index 5 is +x, -y, +z.
    /// </summary>
    static Vector3[] Corners(Vector3 centre, Vector3 size, float yawDegrees = 0f)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size;
            corners[i] = centre + Vector3.Transform(local, turn);
        }
        return corners;
    }

    [Theory]
    [InlineData(Case.BehindWall, true)]
    [InlineData(Case.PastItsEdge, false)]
    [InlineData(Case.InFront, false)]
    [InlineData(Case.ThroughGap, false)]
    [InlineData(Case.BehindCorner, true)]
    [InlineData(Case.InFrontOfCornerFace, false)]
    [InlineData(Case.WallCutByNearPlane, false)]
    [InlineData(Case.ReachingBehindEye, false)]
    [InlineData(Case.WallOnUnseenLayer, false)]
    public void A_cell_is_left_out_only_when_solid_boxes_hide_all_of_it(Case c, bool hidden)
    {
        // It covers the middle half of the view or so: x/z and y/z up to about a half.
        var wall = Corners(new Vector3(0, 0, 20), new Vector3(20, 10, 1));
        // The two halves of ThroughGap reach from 0.5 outwards on each side, leaving a slit one
        // unit wide in front of the cell. The box of WallCutByNearPlane spans z 0.1 to 1.1, across
        // the near plane at 0.3.
        var solids = c switch
        {
            Case.ThroughGap => new[] { Corners(new Vector3(-5.25f, 0, 20), new Vector3(9.5f, 10, 1)), Corners(new Vector3(5.25f, 0, 20), new Vector3(9.5f, 10, 1)) },
            Case.BehindCorner or Case.InFrontOfCornerFace => new[] { Corners(new Vector3(0, 0, 20), new Vector3(10, 20, 10), 45f) },
            Case.WallCutByNearPlane => new[] { Corners(new Vector3(0, 0, 0.6f), new Vector3(20, 10, 1)) },
            _ => new[] { wall },
        };
        // PastItsEdge straddles the outline: the wall's front ends at x/z = 10/19.5, about 0.51,
        // while the cell runs from 18/42 = 0.43 to 24/38 = 0.63. In InFrontOfCornerFace the box's
        // near edge is at z 12.93. At x 2.1 the right face lies at z 15.03, behind the whole cell,
        // but the left face's plane carried on would be at 10.83, in front of it.
        var cell = c switch
        {
            Case.PastItsEdge => Bounds.FromMinMax(new Vector3(18, -2, 38), new Vector3(24, 2, 42)),
            Case.InFront => new Bounds(new Vector3(0, 0, 10), new Vector3(2, 2, 2)),
            Case.BehindCorner => new Bounds(new Vector3(0, 0, 40), new Vector3(1, 1, 1)),
            // Off the corner's edge the right face lies deeper than the left face's plane would say.
            Case.InFrontOfCornerFace => new Bounds(new Vector3(2.6f, 0, 13), new Vector3(1, 1, 2)),
            Case.ReachingBehindEye => Bounds.FromMinMax(new Vector3(-2, -2, -5), new Vector3(2, 2, 50)),
            _ => new Bounds(new Vector3(0, 0, 40), new Vector3(4, 4, 4)),
        };
        // The mask passed to Begin has every bit set but bit 3, so a wall on layer 3 is not seen
        // by this camera and must hide nothing.
        int layer = c == Case.WallOnUnseenLayer ? 3 : 0;
        var occlusion = new Occlusion();
        // Begin has to come before Hidden, as it supplies the boxes and the view: eye, rotation,
        // vertical angle, aspect, near and far distance, and layer mask.
        occlusion.Begin(solids.Select(s => new Occlusion.Box(s, layer)).ToList(), Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 1000f, ~(1 << 3));
        Assert.Equal(hidden, occlusion.Hidden(cell));
    }

    /// <summary>
    /// Kinds of renderer to judge as occluders. Of these, the opaque box alone may hide things.
    /// </summary>
    public enum Renderer { OpaqueBox, SeeThroughColour, ThinSlab, ChangedMesh, Plane }

    [Theory]
    [InlineData(Renderer.OpaqueBox, true)]
    [InlineData(Renderer.SeeThroughColour, false)]
    [InlineData(Renderer.ThinSlab, false)]
    [InlineData(Renderer.ChangedMesh, false)]
    [InlineData(Renderer.Plane, false)]
    public void Only_opaque_unchanged_boxes_of_some_thickness_hide_what_is_behind_them(Renderer kind, bool solid)
    {
        Runtime.StartEmptyScene();
        var r = new SceneObject("Thing").AddComponent<MeshRenderer>();
        r.Mesh = kind switch
        {
            Renderer.ThinSlab => Primitives.Box(new Vector3(48, 0.04f, 48)),
            Renderer.Plane => Primitives.Plane(),
            _ => Primitives.Box(new Vector3(10, 20, 10)),
        };
        // The stretched mesh is still box-shaped, 1.5 times as high, yet it must be refused:
        // assigning Vertices is enough to rule it out.
        if (kind == Renderer.ChangedMesh) r.Mesh.Vertices = r.Mesh.Vertices.Select(v => v * new Vector3(1, 1.5f, 1)).ToArray();
        r.Material = kind switch
        {
            Renderer.SeeThroughColour => new Material(new Color(1, 1, 1, 0.5f)),
            _ => new Material(Color.White),
        };
        // Set for all kinds, so a false result comes from the mesh or the material and not from a
        // renderer that can move.
        r.Static = true;
        Assert.Equal(solid, StaticBatches.Solid(r));
    }

    /// <summary>
    /// Neighbours join when they share a part and one starts where the last ended: 1:0:6 and 1:6:6
    /// become 1:0:12, while 0:0:6 stays apart because its part differs. A hidden item in the middle
    /// splits the range in two.
    /// </summary>
    [Theory]
    // Items by where they lie (part, first index, count) and whether they hide; '-' marks a hidden one.
    [InlineData("0:0:6 0:6:6 0:12:6", "0:0:18")]
    [InlineData("0:0:6 -0:6:6 0:12:6", "0:0:6 0:12:6")]
    [InlineData("-0:0:6 -0:6:6", "")]
    [InlineData("0:0:6 1:0:6 1:6:6", "0:0:6 1:0:12")]
    [InlineData("0:0:6 ~0:6:30", "0:0:36")]
    public void A_batch_draws_its_renderers_not_hidden_in_as_few_ranges_as_they_make(string items, string ranges)
    {
        var list = new List<StaticBatches.Item>();
        foreach (var word in items.Split(' '))
        {
            // '~' marks the pieces of wide renderers, which are always drawn, hidden or not.
            bool hides = word[0] == '-' || word[0] == '~', tested = word[0] != '~';
            var n = word.TrimStart('-', '~').Split(':').Select(int.Parse).ToArray();
            // The z of the centre carries the hidden mark, 1 or 0, and the predicate given to Runs
            // reads it back with Z > 0.5.
            var at = new Vector3(n[0], n[1], hides ? 1f : 0f);
            list.Add(new StaticBatches.Item(n[0], n[1], n[2], new Bounds(at, Vector3.One), tested));
        }
        var drawn = new List<(int part, int start, int count)>();
        // Runs fills the list with ranges and returns how many items it left out. A '~' item fails
        // the predicate's test but is never asked, so it is drawn and not counted.
        int left = StaticBatches.Runs(list, b => b.Center.Z > 0.5f, drawn);
        Assert.Equal(ranges, string.Join(" ", drawn.Select(r => $"{r.part}:{r.start}:{r.count}")));
        Assert.Equal(items.Split(' ').Count(w => w[0] == '-'), left);
    }

    [Fact]
    public void A_panelled_box_is_drawn_as_its_plain_box_until_it_is_bent()
    {
        var panels = Primitives.Box(new Vector3(1.8f, 0.7f, 4.4f), 0.35f);
        var plain = panels.Plain!;
        // A plain box has 12 triangles, or 36 indices. The panelled one must have more than ten
        // times that, or the swap would save little.
        Assert.True(panels.GetTriangles(0).Length > 12 * 3 * 10);
        Assert.Equal(12 * 3, plain.GetTriangles(0).Length);
        Assert.Equal(panels.Bounds, plain.Bounds);
        Assert.Same(plain, panels.Drawn);
        var bent = panels.Vertices;
        bent[0] += new Vector3(0f, 0.05f, 0f);
        // Moving one vertex by 0.05 makes the plain box a wrong picture of the mesh, so assigning
        // Vertices must drop Plain, and Drawn then gives the mesh itself.
        panels.Vertices = bent;
        Assert.Null(panels.Plain);
        Assert.Same(panels, panels.Drawn);
    }
}
