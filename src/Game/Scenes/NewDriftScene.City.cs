using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Assets;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Vehicles;

namespace CityDrift.Game.Scenes;

/// <summary>The city of "NewDrift": streets, blocks of buildings, the park, the plaza, the lake, ramps and pickups.</summary>
public static partial class NewDriftScene
{
    // A 6x6 grid of 48-metre blocks between 16-metre streets; street centre lines at multiples of 64 m.
    public const float Pitch = 64f, StreetWidth = 16f, BlockSize = Pitch - StreetWidth;
    public const int HalfGrid = 3;
    public const float CityEdge = HalfGrid * Pitch + StreetWidth / 2f;
    /// <summary>The quay: north of it the ground drops into the lake.</summary>
    public const float QuayZ = CityEdge;
    public const float LakeDepth = 2f;
    /// <summary>
    /// The quay wall keeps the lake out of a straight run up an avenue; these north-south streets end in an open
    /// slipway instead, so the water is there for a player who steers to it.
    /// </summary>
    public static readonly float[] SlipwayX = { -128f, 128f };
    public const float QuayWallHeight = 1.4f;

    /// <summary>The block left open as grass, and the open asphalt plaza of the drift mission (block centres).</summary>
    public static readonly Vector2 ParkBlock = new(96f, -32f), PlazaBlock = new(-96f, -96f);

    /// <summary>The speed gates, in list order: the first starts collected, the last stands far from the start.</summary>
    public static readonly Vector3[] GatePositions =
    {
        new(0f, 0f, -40f), new(0f, 0f, 40f), new(64f, 0f, 100f), new(-128f, 0f, -150f),
    };
    public const int CollectedGate = 0;

    public static readonly Vector3[] NitroPositions = { new(0f, 0f, 128f), new(128f, 0f, 0f), new(-64f, 0f, -64f), new(-128f, 0f, 64f) };

    sealed class City
    {
        public readonly List<SceneObject> Gates = new();
        public PhysicsMaterial AsphaltPhysics = null!, GrassPhysics = null!;
    }

    static City BuildCity(Random rng)
    {
        var city = new City();
        RenderSettings.FogStartDistance = 120f;
        RenderSettings.FogEndDistance = 520f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = VecX.Euler(52f, -35f, 0f);
        sun.AddComponent<Light>();

        BuildGround(city);
        BuildBlocks(rng);
        BuildPark(rng);
        BuildLake();
        BuildRamps();
        BuildGates(city);
        BuildCoins();
        BuildNitro();
        return city;
    }

    static void BuildGround(City city)
    {
        // A car's bodywork slides along what it hits, but not along the ground: on its side or roof it scrapes to a stop.
        city.AsphaltPhysics = new PhysicsMaterial("Asphalt") { FrictionCombine = PhysicsMaterialCombine.Maximum };
        city.GrassPhysics = new PhysicsMaterial("Grass") { FrictionCombine = PhysicsMaterialCombine.Maximum };
        var gmm = new SceneObject("GroundMaterials").AddComponent<GroundMaterialManager>();
        gmm.groundMaterials = new[]
        {
            new GroundMaterial { physicMaterial = city.AsphaltPhysics, grip = 1f, drag = 0.02f, surfaceType = GroundMaterial.SurfaceType.Hard },
            new GroundMaterial { physicMaterial = city.GrassPhysics, grip = 0.7f, drag = 0.8f, surfaceType = GroundMaterial.SurfaceType.Soft },
        };

        var ground = new SceneObject("Ground").Transform;
        float south = -CityEdge - 8f;
        float depth = QuayZ - south;
        var asphalt = Slab("Asphalt", ground, new Vector3(0f, -0.5f, south + depth / 2f), new Vector3(2f * CityEdge + 16f, 1f, depth), CityArt.Asphalt, city.AsphaltPhysics);
        asphalt.GetComponent<MeshRenderer>()!.Mesh = OpenAsphalt(asphalt.Transform.Position, new Vector3(2f * CityEdge + 16f, 1f, depth));
        // Park grass stands two centimetres proud, so the wheels find it before the asphalt under it.
        Slab("ParkGrass", ground, new Vector3(ParkBlock.X, -0.48f, ParkBlock.Y), new Vector3(BlockSize, 1f, BlockSize), CityArt.Grass, city.GrassPhysics);

        // Dashed centre lines, one mesh a street.
        var lines = new SceneObject("StreetLines", ground).Transform;
        for (int k = -HalfGrid; k <= HalfGrid; k++)
        {
            float c = k * Pitch;
            Visual("LineNS" + k, lines, new Vector3(c, 0.01f, 0f), Dashes(2f * CityEdge, true), CityArt.Stripe);
            Visual("LineEW" + k, lines, new Vector3(0f, 0.01f, c), Dashes(2f * CityEdge, false), CityArt.Stripe);
        }

        // Walls round the city on three sides; the lake closes the fourth.
        var walls = new SceneObject("CityWalls").Transform;
        float span = 2f * CityEdge + 16f;
        Slab("WallSouth", walls, new Vector3(0f, 1.5f, south), new Vector3(span, 3f, 1f), CityArt.Concrete, null);
        Slab("WallWest", walls, new Vector3(-CityEdge - 8f, 1.5f, south + depth / 2f), new Vector3(1f, 3f, depth), CityArt.Concrete, null);
        Slab("WallEast", walls, new Vector3(CityEdge + 8f, 1.5f, south + depth / 2f), new Vector3(1f, 3f, depth), CityArt.Concrete, null);
    }

    [KeptAcrossRuns("the road dash meshes, made once")]
    static readonly Dictionary<(float, bool), Mesh> dashes = new();

    /// <summary>Dashes 4 m long every 12 m along x or z, centred on the origin, skipping the crossings.</summary>
    static Mesh Dashes(float length, bool alongZ)
    {
        if (dashes.TryGetValue((length, alongZ), out var cached)) return cached;
        var v = new List<Vector3>();
        var t = new List<int>();
        for (float s = -length / 2f + 2f; s < length / 2f - 2f; s += 12f)
        {
            float mid = s + 2f;
            float nearest = MathF.Round(mid / Pitch) * Pitch;
            if (MathF.Abs(mid - nearest) < StreetWidth / 2f + 2f) continue;
            int i = v.Count;
            Vector3 P(float along, float across) => alongZ ? new Vector3(across, 0f, along) : new Vector3(along, 0f, across);
            v.Add(P(s, -0.12f)); v.Add(P(s, 0.12f)); v.Add(P(s + 4f, 0.12f)); v.Add(P(s + 4f, -0.12f));
            t.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        }
        var mesh = new Mesh("Dashes") { Vertices = v.ToArray(), Normals = Enumerable.Repeat(Vector3.UnitY, v.Count).ToArray(), UV = new Vector2[v.Count] };
        mesh.Triangles = FaceUp(v, t).ToArray();
        mesh.RecalculateBounds();
        dashes[(length, alongZ)] = mesh;
        return mesh;
    }

    /// <summary>
    /// The look of the asphalt slab without its top under the blocks: pavement and park grass cover those, and
    /// asphalt drawn there would only be rasterised for the depth test to throw away. The slab's collider keeps
    /// its full size. Top and sides of a box of <paramref name="size"/> at <paramref name="centre"/>, in its frame.
    /// </summary>
    static Mesh OpenAsphalt(Vector3 centre, Vector3 size)
    {
        var half = size / 2f;
        var xs = new SortedSet<float> { -half.X, half.X };
        var zs = new SortedSet<float> { -half.Z, half.Z };
        var covered = new List<(float x0, float x1, float z0, float z1)>();
        for (int i = -HalfGrid; i < HalfGrid; i++)
            for (int j = -HalfGrid; j < HalfGrid; j++)
            {
                var c = new Vector2((i + 0.5f) * Pitch, (j + 0.5f) * Pitch);
                if (c == PlazaBlock) continue;
                float x0 = c.X - BlockSize / 2f - centre.X, z0 = c.Y - BlockSize / 2f - centre.Z;
                covered.Add((x0, x0 + BlockSize, z0, z0 + BlockSize));
                xs.Add(x0); xs.Add(x0 + BlockSize); zs.Add(z0); zs.Add(z0 + BlockSize);
            }
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int k = v.Count;
            v.AddRange(new[] { a, b, c, d });
            n.AddRange(new[] { normal, normal, normal, normal });
            // Both triangles wound to face along the normal.
            bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0;
            t.AddRange(flip ? new[] { k, k + 2, k + 1, k, k + 3, k + 2 } : new[] { k, k + 1, k + 2, k, k + 2, k + 3 });
        }
        var xa = xs.ToArray();
        var za = zs.ToArray();
        for (int a = 0; a + 1 < xa.Length; a++)
            for (int b = 0; b + 1 < za.Length; b++)
            {
                float mx = (xa[a] + xa[a + 1]) / 2f, mz = (za[b] + za[b + 1]) / 2f;
                if (covered.Any(q => mx > q.x0 && mx < q.x1 && mz > q.z0 && mz < q.z1)) continue;
                Quad(new(xa[a], half.Y, za[b]), new(xa[a + 1], half.Y, za[b]), new(xa[a + 1], half.Y, za[b + 1]), new(xa[a], half.Y, za[b + 1]), Vector3.UnitY);
            }
        float y0 = -half.Y, y1 = half.Y;
        Quad(new(-half.X, y0, half.Z), new(half.X, y0, half.Z), new(half.X, y1, half.Z), new(-half.X, y1, half.Z), Vector3.UnitZ);
        Quad(new(-half.X, y0, -half.Z), new(half.X, y0, -half.Z), new(half.X, y1, -half.Z), new(-half.X, y1, -half.Z), -Vector3.UnitZ);
        Quad(new(half.X, y0, -half.Z), new(half.X, y0, half.Z), new(half.X, y1, half.Z), new(half.X, y1, -half.Z), Vector3.UnitX);
        Quad(new(-half.X, y0, -half.Z), new(-half.X, y0, half.Z), new(-half.X, y1, half.Z), new(-half.X, y1, -half.Z), -Vector3.UnitX);
        var mesh = new Mesh("OpenAsphalt") { Vertices = v.ToArray(), Normals = n.ToArray(), UV = new Vector2[v.Count] };
        mesh.Triangles = t.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Winds every triangle to face up, whichever way its quad was laid.</summary>
    static List<int> FaceUp(List<Vector3> v, List<int> t)
    {
        for (int k = 0; k < t.Count; k += 3)
            if (Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]).Y < 0) (t[k + 1], t[k + 2]) = (t[k + 2], t[k + 1]);
        return t;
    }

    /// <summary>Every block but the park and the plaza holds one to four buildings of random height and colour.</summary>
    static void BuildBlocks(Random rng)
    {
        var root = new SceneObject("Blocks").Transform;
        for (int i = -HalfGrid; i < HalfGrid; i++)
            for (int j = -HalfGrid; j < HalfGrid; j++)
            {
                var centre = new Vector2((i + 0.5f) * Pitch, (j + 0.5f) * Pitch);
                if (centre == ParkBlock || centre == PlazaBlock) continue;
                var block = new SceneObject($"Block_{i}_{j}", root).Transform;
                Visual("Pavement", block, new Vector3(centre.X, 0.02f, centre.Y), CityArt.Box(new Vector3(BlockSize, 0.04f, BlockSize)), CityArt.Pavement);
                // Split into halves or quarters, with a 4-metre gap between buildings.
                int nx = rng.Next(1, 3), nz = rng.Next(1, 3);
                float cellX = BlockSize / nx, cellZ = BlockSize / nz;
                for (int a = 0; a < nx; a++)
                    for (int b = 0; b < nz; b++)
                    {
                        float h = 8f + (float)rng.NextDouble() * (rng.Next(4) == 0 ? 60f : 26f);
                        var size = new Vector3(cellX - 6f, MathF.Round(h), cellZ - 6f);
                        var at = new Vector3(centre.X - BlockSize / 2f + cellX * (a + 0.5f), 0f, centre.Y - BlockSize / 2f + cellZ * (b + 0.5f));
                        Building($"Building{a}{b}", block, at, size, rng.Next(CityArt.Facades.Length));
                    }
            }
    }

    static void Building(string name, Transform parent, Vector3 foot, Vector3 size, int paint)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = foot + new Vector3(0f, size.Y / 2f, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = CityArt.Box(size);
        r.Material = CityArt.Facade(paint);
        r.Static = true;
        o.AddComponent<BoxCollider>().Size = size;
        var w = new SceneObject("Windows", o.Transform).AddComponent<MeshRenderer>();
        w.Mesh = CityArt.Windows(size);
        w.Material = CityArt.Glass;
        w.Static = true;
        w.CastShadows = false;
        Visual("Roof", o.Transform, o.Transform.Position + new Vector3(0f, size.Y / 2f + 0.15f, 0f),
            CityArt.Box(new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f)), CityArt.Roof);
    }

    static void BuildPark(Random rng)
    {
        var park = new SceneObject("Park").Transform;
        for (int n = 0; n < 14; n++)
        {
            var at = new Vector3(ParkBlock.X + ((float)rng.NextDouble() - 0.5f) * (BlockSize - 8f), 0f,
                ParkBlock.Y + ((float)rng.NextDouble() - 0.5f) * (BlockSize - 8f));
            // Keep a clear lane through the middle for driving on the grass.
            if (MathF.Abs(at.X - ParkBlock.X) < 6f) at.X += 12f;
            var tree = new SceneObject("Tree" + n, park);
            tree.Transform.Position = at;
            var trunk = Visual("Trunk", tree.Transform, at + new Vector3(0f, 1.2f, 0f), CityArt.Trunk, CityArt.Bark);
            trunk.AddComponent<CapsuleCollider>().Radius = 0.25f;
            Visual("Canopy", tree.Transform, at + new Vector3(0f, 3.6f, 0f), CityArt.Canopy, CityArt.Leaves);
        }
        // Benches along the path.
        for (int n = 0; n < 3; n++)
            Slab("Bench" + n, park, new Vector3(ParkBlock.X - 4.5f, 0.25f, ParkBlock.Y - 12f + n * 12f), new Vector3(0.6f, 0.5f, 2f), CityArt.Bark, null);
    }

    /// <summary>North of the quay: a basin under water. Falling in touches the "Water" trigger.</summary>
    static void BuildLake()
    {
        var lake = new SceneObject("Lake").Transform;
        float width = 2f * CityEdge + 16f, depth = 100f;
        // The quay wall, open at the slipways.
        float from = -width / 2f;
        foreach (float gap in SlipwayX.Append(width / 2f + StreetWidth / 2f))
        {
            float to = gap - StreetWidth / 2f;
            Slab("QuayWall" + MathF.Round(from).ToString(System.Globalization.CultureInfo.InvariantCulture), lake,
                new Vector3((from + to) / 2f, QuayWallHeight / 2f, QuayZ - 0.3f), new Vector3(to - from, QuayWallHeight, 0.6f), CityArt.Concrete, null);
            from = gap + StreetWidth / 2f;
        }
        var centre = new Vector3(0f, 0f, QuayZ + depth / 2f);
        Slab("LakeBed", lake, centre + new Vector3(0f, -LakeDepth - 0.5f, 0f), new Vector3(width, 1f, depth), CityArt.Concrete, null);
        Slab("FarShore", lake, centre + new Vector3(0f, 1f, depth / 2f), new Vector3(width, 6f, 1f), CityArt.Concrete, null);

        var water = new SceneObject("Water", lake);
        water.Tag = "Water";
        water.Transform.Position = centre + new Vector3(0f, -LakeDepth / 2f, 0f);
        water.AddComponent<Water1>();
        var trigger = water.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(width, LakeDepth, depth);
        trigger.IsTrigger = true;
        var surface = new SceneObject("Surface", water.Transform);
        surface.Transform.Position = centre + new Vector3(0f, -0.4f, 0f);
        var r = surface.AddComponent<MeshRenderer>();
        r.Mesh = CityArt.Box(new Vector3(width, 0.05f, depth));
        r.Material = CityArt.Water;
        r.Static = true;
        r.CastShadows = false;
    }

    public static readonly (Vector3 at, float yaw)[] RampPoses =
    {
        (new Vector3(-150f, 0f, 64f), 90f), (new Vector3(-64f, 0f, 140f), 180f), (new Vector3(150f, 0f, 128f), -90f),
    };

    static void BuildRamps()
    {
        var ramps = new SceneObject("Ramps").Transform;
        for (int i = 0; i < RampPoses.Length; i++)
        {
            var (at, yaw) = RampPoses[i];
            var o = RampShape("Ramp" + i, 8f, 1.6f, 6f);
            o.Transform.SetParent(ramps, false);
            o.Transform.Position = at;
            o.Transform.Rotation = VecX.Euler(0f, yaw, 0f);
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>()) r.Static = true;
        }
    }

    /// <summary>A wedge that rises along +z from its low edge at the origin, with a sloped slab as its collider.</summary>
    static SceneObject RampShape(string name, float length, float height, float width, bool template = false)
    {
        var o = template ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        var look = new SceneObject("Wedge", o.Transform);
        // The wedge primitive is high at -z; turn it so that it rises toward +z.
        look.Transform.LocalPosition = new Vector3(0f, height / 2f, length / 2f);
        look.Transform.LocalRotation = VecX.Euler(0f, 180f, 0f);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Wedge(new Vector3(width, height, length));
        r.Material = CityArt.Mat("RampYellow", new Color(0.95f, 0.75f, 0.15f));
        float angle = MathF.Atan2(height, length) * MathX.Rad2Deg;
        float slope = MathF.Sqrt(height * height + length * length);
        var col = new SceneObject("Slope", o.Transform);
        var rot = VecX.Euler(-angle, 0f, 0f);
        col.Transform.LocalRotation = rot;
        col.Transform.LocalPosition = new Vector3(0f, height / 2f, length / 2f) - Vector3.Transform(VecX.Up, rot) * 0.25f;
        col.AddComponent<BoxCollider>().Size = new Vector3(width, 0.5f, slope);
        return o;
    }

    static void BuildGates(City city)
    {
        var root = new SceneObject("SpeedGates").Transform;
        var post = CityArt.Mat("GatePost", new Color(0.85f, 0.85f, 0.88f));
        var banner = CityArt.Mat("GateBanner", new Color(0.1f, 0.7f, 0.95f), lit: false);
        for (int i = 0; i < GatePositions.Length; i++)
        {
            var at = GatePositions[i];
            var g = StreetTrigger(root, "SpeedGate" + i, "Speed", at);
            g.AddComponent<Collectable>().IsCollected = i == CollectedGate;
            foreach (float s in new[] { -1f, 1f })
            {
                // Steel posts: a car meets them as it meets a wall.
                var p = Part(g.Transform, "Post", CityArt.Box(new Vector3(0.4f, 5.5f, 0.4f)), post, new Vector3(s * (StreetWidth / 2f + 0.3f), 2.75f, 0f));
                p.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 5.5f, 0.4f);
            }
            Part(g.Transform, "Banner", CityArt.Box(new Vector3(StreetWidth + 1f, 0.9f, 0.2f)), banner, new Vector3(0f, 5.3f, 0f));
            // A collected gate stays down until something sets its flag again.
            if (i == CollectedGate) g.SetActive(false);
            city.Gates.Add(g);
        }
    }

    /// <summary>A tagged trigger across the street at <paramref name="at"/>, 5 metres high, turned to the street's direction.</summary>
    static SceneObject StreetTrigger(Transform parent, string name, string tag, Vector3 at)
    {
        var g = new SceneObject(name, parent);
        g.Tag = tag;
        g.Transform.Position = at;
        g.Transform.Rotation = VecX.Euler(0f, OnEastWestStreet(at) ? 90f : 0f, 0f);
        var c = g.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(StreetWidth, 5f, 2f);
        c.Center = new Vector3(0f, 2.5f, 0f);
        return g;
    }

    /// <summary>Rows of coins along the streets, 6 metres apart, in the right-hand lane.</summary>
    static void BuildCoins()
    {
        var root = new SceneObject("Coins").Transform;
        var gold = CityArt.Mat("CoinGold", new Color(1f, 0.8f, 0.15f), lit: false);
        var mesh = Primitives.Cylinder(0.45f, 0.1f, 14);
        var rows = new (Vector3 start, Vector3 step, int count)[]
        {
            (new Vector3(4f, 0f, 60f), new Vector3(0f, 0f, 6f), 6),
            (new Vector3(20f, 0f, -4f), new Vector3(6f, 0f, 0f), 6),
            (new Vector3(-4f, 0f, -80f), new Vector3(0f, 0f, -6f), 6),
            (new Vector3(-20f, 0f, 68f), new Vector3(-6f, 0f, 0f), 6),
            (new Vector3(68f, 0f, 20f), new Vector3(0f, 0f, 6f), 6),
            (new Vector3(-60f, 0f, -128f + 4f), new Vector3(-6f, 0f, 0f), 6),
            (new Vector3(132f, 0f, -60f), new Vector3(0f, 0f, -6f), 6),
        };
        int n = 0;
        foreach (var (start, step, count) in rows)
            for (int k = 0; k < count; k++)
            {
                var coin = new SceneObject("Coin" + n++, root);
                coin.Tag = "Money";
                coin.Transform.Position = start + step * k + new Vector3(0f, 1f, 0f);
                var c = coin.AddComponent<SphereCollider>();
                c.Radius = 1.2f;
                c.IsTrigger = true;
                Part(coin.Transform, "Disc", mesh, gold, Vector3.Zero, VecX.Euler(90f, step.X != 0 ? 90f : 0f, 0f));
            }
    }

    static void BuildNitro()
    {
        var root = new SceneObject("NitroPickups").Transform;
        var blue = CityArt.Mat("NitroBlue", new Color(0.2f, 0.55f, 1f), lit: false);
        var mesh = Primitives.Cylinder(0.35f, 1.2f, 10);
        for (int i = 0; i < NitroPositions.Length; i++)
        {
            var o = new SceneObject("Nitro" + i, root);
            o.Tag = "Nitro";
            o.Transform.Position = NitroPositions[i];
            var c = o.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(3f, 3f, 3f);
            c.Center = new Vector3(0f, 1.5f, 0f);
            Part(o.Transform, "Bottle", mesh, blue, new Vector3(0f, 1.1f, 0f));
        }
    }

    /// <summary>
    /// True for a point on an east-west street away from the crossings: a gate there turns to span the street along
    /// z. Gates elsewhere span x, across a north-south street.
    /// </summary>
    static bool OnEastWestStreet(Vector3 at)
    {
        static bool OnGrid(float v) => MathF.Abs(v - MathF.Round(v / Pitch) * Pitch) < StreetWidth / 2f;
        return OnGrid(at.Z) && !OnGrid(at.X);
    }

    // --- Small builders -----------------------------------------------------------------------------

    static SceneObject Slab(string name, Transform parent, Vector3 centre, Vector3 size, Material look, PhysicsMaterial? physics)
    {
        var o = Visual(name, parent, centre, CityArt.Box(size), look);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.SharedMaterial = physics;
        return o;
    }

    static SceneObject Visual(string name, Transform parent, Vector3 centre, Mesh mesh, Material look)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = look;
        r.Static = true;
        return o;
    }

    /// <summary>A moving part: drawn one by one, so it can be switched on and off without rebuilding the city's batches.</summary>
    static SceneObject Part(Transform parent, string name, Mesh mesh, Material look, Vector3 localPosition, Quaternion? localRotation = null) =>
        CarMeshes.Part(name, parent, mesh, look, localPosition, localRotation);
}
