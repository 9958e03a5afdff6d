/*
 * Crashes a simulated car into static boxes and checks what the impact does to its panel meshes,
 * then how a repair undoes it. The two driving tests load the world, place a car, step the
 * simulation until damage shows, and compare vertices with those read beforehand, so that baseline
 * has to be taken before the hit. The last test calls the deforming routine directly on two loose
 * vertices, with no scene at all.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Assets;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>Denting a car on a crash and repairing it.</summary>
public class VehicleDamageTests
{
    /// <summary>
    /// Pairs vertices by index, so both arrays must keep the same order and b must be at least as
    /// long as a. Shifts of 0.01, 0.05 and 0.03 give 0.05; an empty a gives 0.
    /// </summary>
    static float MaxOffset(Vector3[] a, Vector3[] b)
    {
        float m = 0f;
        for (int i = 0; i < a.Length; i++) m = MathF.Max(m, Vector3.Distance(a[i], b[i]));
        return m;
    }

    [Fact]
    public void A_crash_dents_the_body_and_repair_brings_it_back()
    {
        Load();
        var car = Take("Sedan", new Vector3(-40f, 0.2f, -80f));
        var wall = new SceneObject("TestWall");
        wall.Transform.Position = new Vector3(-40f, 1.5f, -50f);
        // Centred at z = -50 and 1 m thick, the wall has its near face at z = -50.5, leaving 29.5
        // m from the car's starting point to gather speed.
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 3f, 1f);
        var damage = car.GetComponent<VehicleDamage>()!;
        var body = damage.meshes.Single(r => r.Name == "Body");
        var undamaged = body.Mesh!.Vertices;
        // The car dents its own copy, not the mesh cars of its size share.
        Assert.NotSame(CarMeshes.Panel(CarCatalogue.Sedan.BodySize), body.Mesh);

        // Unbent, the panels are drawn as the plain box of the same size.
        Assert.Equal(12, body.Mesh.Plain?.GetTriangles(0).Length / 3);

        car.throttleInput = 1f;
        // Stays null if no damage appears within the 10 s limit, which the assertion below reports
        // as a failure.
        float? hit = StepUntil(() => damage.meshDamage > 0f, 10f);
        car.throttleInput = 0f;
        car.brakeInput = 1f;
        // Lets the impact play out under braking before the dent is measured.
        Step(0.5f);
        float dent = MaxOffset(body.Mesh!.Vertices, undamaged);
        Assert.Null(body.Mesh.Plain);
        // The dent must be deeper than 2 cm yet stay within the car's own limit; the extra 0.1 mm
        // only absorbs float rounding.
        Assert.True(hit != null && dent > 0.02f && dent <= damage.maxDisplacement + 1e-4f,
            $"wall hit at {F(car.speed)} m/s: damage {F(damage.meshDamage)}, deepest dent {F(dent)} m (limit {F(damage.maxDisplacement)})");
        Assert.Contains("Damage mesh/collider/node:", car.GetComponent<VehicleTelemetry>()!.DoTelemetry());

        // Repair works over several steps, so the test waits for isRepairing to clear before it
        // measures what is left.
        damage.Repair();
        float? repaired = StepUntil(() => !damage.isRepairing, 10f);
        float left = MaxOffset(body.Mesh!.Vertices, undamaged);
        Assert.True(repaired != null && left <= 0.002f && damage.meshDamage == 0f,
            $"repair took {(repaired == null ? "too long" : F(repaired.Value) + " s")}, {F(left)} m left, damage {F(damage.meshDamage)}");
    }

    [Fact]
    public void A_corner_hit_bends_the_panels_but_leaves_them_closed_and_smoothly_shaded()
    {
        Load();
        var car = Take("Sedan", new Vector3(-40f, 0.2f, -80f));
        // A block that the left third of the front runs into.
        var block = new SceneObject("TestBlock");
        block.Transform.Position = new Vector3(-41.8f, 1.5f, -70f);
        block.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 1f);
        var damage = car.GetComponent<VehicleDamage>()!;
        var panels = damage.meshes.Where(r => r.Name is "Body" or "Cabin" or "Bumper").ToArray();
        var body = panels.Single(r => r.Name == "Body");
        var undamaged = body.Mesh!.Vertices;
        Step(0.5f);
        // Setting the velocity directly fixes the approach at 25 m/s, whatever the engine could
        // reach over the short distance to the block.
        car.cachedRigidbody.Velocity = car.Transform.Forward * 25f;
        Assert.NotNull(StepUntil(() => damage.meshDamage > 0f, 3f));
        Step(0.5f);

        float dent = MaxOffset(body.Mesh!.Vertices, undamaged);
        Assert.True(dent > 0.1f, $"deepest dent {F(dent)} m");
        foreach (var r in panels)
        {
            var mesh = r.Mesh!;
            var v = mesh.Vertices;
            var n = mesh.Normals;
            var tris = mesh.GetTriangles(0);
            // Closed: every edge, found by where its ends are, borders exactly two triangles (no crack opened).
            var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
            (int, int, int) At(int i) => ((int)MathF.Round(v[i].X * 1e4f), (int)MathF.Round(v[i].Y * 1e4f), (int)MathF.Round(v[i].Z * 1e4f));
            // Positions are rounded to 0.1 mm, so x = 0.12344 becomes 1234. Vertices that share a
            // place but not an index then count as one corner, while a gap wider than the grid
            // shows up as separate edges.
            for (int t = 0; t < tris.Length; t += 3)
                for (int e = 0; e < 3; e++)
                {
                    var a = At(tris[t + e]);
                    var b = At(tris[t + (e + 1) % 3]);
                    // Neighbouring triangles can run along a shared edge in opposite directions;
                    // sorting the two ends gives both the same key.
                    var key = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
            // A count of 1 marks the border of a hole, and 3 or more marks surfaces piled onto one
            // edge.
            var open = edges.Where(kv => kv.Value != 2).ToList();
            Assert.True(open.Count == 0, $"{r.Name}: {open.Count} of {edges.Count} edges are not shared by two triangles");
            // Smoothly shaded: each triangle faces within 60° of its corners' normals (no spike or fold catches the light).
            int worst = -1;
            float worstCos = 1f;
            for (int t = 0; t < tris.Length; t += 3)
            {
                var face = Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]);
                // The cross product's length is twice the triangle's area, so this skips slivers
                // below about 5e-7 m², whose direction would be mostly rounding noise.
                if (face.LengthSquared() < 1e-12f) continue;
                face = Vector3.Normalize(face);
                for (int e = 0; e < 3; e++)
                {
                    float c = Vector3.Dot(face, n[tris[t + e]]);
                    // The smallest cosine is the widest angle, and t / 3 turns the index offset
                    // into a triangle number for the message.
                    if (c < worstCos) { worstCos = c; worst = t / 3; }
                }
            }
            // The cosine of 60° is 0.5, so a single corner at or below that fails the panel.
            Assert.True(worstCos > MathF.Cos(60f * MathX.Deg2Rad),
                $"{r.Name}: triangle {worst} is {F(MathF.Acos(worstCos) * MathX.Rad2Deg)}° off its corners' normals");
        }
    }

    [Fact]
    public void A_vertex_on_the_rim_of_the_dent_stays_put()
    {
        var verts = new[] { new Vector3(1f, 0f, 0f), new Vector3(0.5f, 0f, 0f) };
        // DeformVertices moves verts in place, so the comparison needs a separate copy.
        var orig = (Vector3[])verts.Clone();
        float mean = VehicleDamage.DeformVertices(verts, orig, Vector3.Zero, new Vector3(0f, 0f, 0.2f), 1f, 0.5f, 0.1f);
        // Compared without tolerance: at distance 1 from the centre, equal to the 1f passed in,
        // the vertex may not move at all, while the one at 0.5 must.
        Assert.Equal(orig[0], verts[0]);
        Assert.True(mean > 0f && verts[1] != orig[1], $"inner vertex moved {F(Vector3.Distance(verts[1], orig[1]))} m");
    }
}
