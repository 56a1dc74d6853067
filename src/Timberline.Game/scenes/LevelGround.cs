using System.Numerics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content.Meshes;
using Timberline.Game.Content.Scenery;

namespace Timberline.Game.Scenes;

/// <summary>
/// A level's own ground: a height field shaped by a function (the level's routes and sight lines were
/// designed on it), drawn as flat-shaded chunks coloured as the scenery kit colours its landscapes
/// (height, slope, patches of dry grass, bare earth on banks, rock on the steepest), and dressed with
/// the kit's instanced vegetation kept out of the hunter's lines of fire and the animals' paths.
/// </summary>
public sealed class LevelGround
{
    public required Terrain Terrain { get; init; }


    /// <summary>The same heights as the scenery kit sees them (its samplers, normals, carving); made from the terrain when not given.</summary>
    public HeightField Field
    {
        get => field ??= FieldOf(Terrain);
        init => field = value;
    }

    private static HeightField FieldOf(Terrain t)
    {
        var f = new HeightField(t.Size, t.Resolution, t.Node.Position);
        Array.Copy(t.Heights, f.Heights, Math.Min(t.Heights.Length, f.Heights.Length));
        return f;
    }

    /// <summary>The landscape the vegetation is taken from.</summary>
    public PaletteKind Look { get; init; } = PaletteKind.MeadowForest;

    /// <summary>World height at (x, z), exactly as the terrain samples it.</summary>
    public float Height(float x, float z) => Terrain.SampleHeight(x, z);

    /// <summary>
    /// The ground in the level's own colours: low ground <paramref name="low"/>, hilltops
    /// <paramref name="high"/>, banks <paramref name="steep"/>, broken up by the kit's patch noise.
    /// Bright ground (snow) gets the snowy trees.
    /// </summary>
    public static LevelGround Build(Scene scene, float size, int resolution, Func<float, float, float> shape, Color low, Color high, Color steep)
    {
        var look = (low.R + low.G + low.B) / 3f > 0.75f ? PaletteKind.SnowMountains : PaletteKind.MeadowForest;
        var dirt = Color.Lerp(low, steep, 0.65f) * 0.92f;
        return Make(scene, size, resolution, shape, look, (p, n, k) =>
        {
            float slope = 1f - n.Y;
            float patch = Noise.Fbm(p.X / 23f, p.Z / 23f, 200, 3);
            var c = Color.Lerp(low, high, Math.Clamp(k * 0.8f + (SmoothStep(0.35f, 0.7f, patch) - 0.5f) * 0.5f, 0f, 1f));
            c = Color.Lerp(c, dirt, SmoothStep(0.15f, 0.32f, slope + (patch - 0.5f) * 0.1f));
            c = Color.Lerp(c, steep, SmoothStep(0.3f, 0.5f, slope));
            return c * (0.94f + 0.12f * Noise.Value2(p.X / 3.1f, p.Z / 3.1f, 201));
        });
    }

    /// <summary>The ground in one of the kit's palettes (its grass, dry grass, earth and rock).</summary>
    public static LevelGround Build(Scene scene, float size, int resolution, Func<float, float, float> shape, PaletteKind look, int seed = 1)
    {
        var pal = Palettes.Get(look);
        // Hilltops a shade lighter than hollows: the slopes read at a distance.
        return Make(scene, size, resolution, shape, look, (p, n, k) => TerrainGenerator.GroundColor(p, n, pal, seed, float.NaN) * (0.95f + 0.1f * k));
    }

    private static LevelGround Make(Scene scene, float size, int resolution, Func<float, float, float> shape, PaletteKind look, Func<Vector3, Vector3, float, Color> colour)
    {
        var node = scene.CreateNode("Terrain");
        node.Position = new Vector3(-size / 2, 0, -size / 2);
        var field = new HeightField(size, resolution, node.Position);
        float cell = size / (resolution - 1);
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                field[x, z] = shape(-size / 2 + x * cell, -size / 2 + z * cell);
        var terrain = node.AddComponent<Terrain>(t => { t.Size = size; t.Resolution = resolution; t.Heights = field.Heights; });
        var mat = new Material("ground");
        float min = field.Heights.Min(), max = field.Heights.Max();
        float Rel(float y) => max > min ? (y - min) / (max - min) : 0f;
        foreach (var ground in GroundChunks.Build(field, "ground", (p, n) => colour(p, n, Rel(p.Y))))
        {
            // Chunks are built in world space; their nodes undo the terrain node's offset.
            var chunk = node.CreateChild(ground.Mesh.Name);
            chunk.LocalPosition = -node.Position;
            chunk.AddComponent<MeshRenderer>(r => { r.Mesh = ground.Mesh; r.Lods = ground.Lods; r.Material = mat; });
        }
        return new LevelGround { Terrain = terrain, Field = field, Look = look };
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Scatters pines over the ground (seeded), skipping spots within <paramref name="clearance"/> of any
    /// sight line and any spot the filter refuses. The spots are the same as ever; the trees are the
    /// kit's pines of the ground's look, thinned at low quality. <paramref name="foliage"/> is kept for
    /// the callers; the kit's trees carry their own colours.
    /// </summary>
    public void Trees(Scene scene, int seed, int count, float extent, IReadOnlyList<(Vector3 from, Vector3 to)> sightLines, float clearance, Func<float, float, bool> allowed, Color foliage)
    {
        _ = foliage;
        var rnd = new Timberline.Core.Diagnostics.SeededRandom(seed);
        var groups = new List<Matrix4x4>[Vegetation.Variants * 2];
        for (int v = 0; v < groups.Length; v++) groups[v] = new List<Matrix4x4>();
        // The near trees are the kit's own; beyond the detail range of every stand (where the lines
        // start) a lighter tree of the same shape and colours stands in.
        var stands = sightLines.Select(l => new Vector2(l.from.X, l.from.Z)).Distinct().ToList();
        if (stands.Count == 0) stands.Add(Vector2.Zero);
        const float detail = 110f;
        bool low = RenderSettings.Quality < 1;
        int placed = 0;
        for (int tries = 0; tries < count * 4 && placed < count; tries++)
        {
            float x = rnd.Range(-extent, extent), z = rnd.Range(-extent, extent);
            if (!allowed(x, z)) continue;
            var p = new Vector2(x, z);
            bool blocks = false;
            foreach (var (from, to) in sightLines)
                if (DistanceToSegment(p, new Vector2(from.X, from.Z), new Vector2(to.X, to.Z)) < clearance) { blocks = true; break; }
            if (blocks) continue;
            float s = rnd.Range(0.8f, 1.5f);
            float yaw = rnd.Range(0f, 6.28f);
            int n = placed++;
            // Low quality keeps two trees in five, spread evenly.
            if (low && n % 5 >= 2) continue;
            // The kit's pine is a little taller than the old one; scale it to the same height.
            bool near = stands.Any(st => Vector2.DistanceSquared(st, p) < detail * detail);
            groups[n % Vegetation.Variants + (near ? 0 : Vegetation.Variants)].Add(Matrix4x4.CreateScale(s * 0.85f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, Height(x, z) - 0.2f, z));
        }
        var node = scene.CreateNode("Trees");
        var mat = Dressing.Materials[PlantKind.Pine];
        for (int g = 0; g < groups.Length; g++)
        {
            var list = groups[g];
            int v = g % Vegetation.Variants;
            bool near = g < Vegetation.Variants;
            var mesh = near ? Vegetation.Get(PlantKind.Pine, v, Look) : FarMesh(PlantKind.Pine, v, Look);
            node.CreateChild($"Pine{v}{(near ? "" : "_far")}").AddComponent<InstancedRenderer>(r => { r.Mesh = mesh; r.Lods = near ? Vegetation.Lods(PlantKind.Pine, v, Look) : []; r.Material = mat; r.Instances = list; r.DrawDistance = low ? 380f : 0f; });
        }
    }

    /// <summary>
    /// Dresses the level with the kit's vegetation of its look: woods where <see cref="Dressing.Woods"/>
    /// says, lone trees, bushes and rocks in the open, grass and flowers around the stands. Nothing
    /// taller than grass stands within <see cref="Dressing.LineWidth"/> of a line from a stand to an
    /// animal's place; nothing at all on the animals' routes or in bare clearings. Counts follow
    /// <see cref="RenderSettings.Quality"/>. Returns what was placed (kind, ground point, scale).
    /// </summary>
    public List<(PlantKind kind, Vector3 at, float scale)> Dress(Scene scene, Dressing d)
    {
        var pal = Palettes.Get(Look);
        var mix = d.Mix ?? pal.Mix;
        bool high = RenderSettings.Quality >= 1;
        float q = high ? 1f : 0.4f, qGrass = high ? 1f : 0.3f;
        var filter = d.Filter();
        var rnd = new Timberline.Core.Diagnostics.SeededRandom(d.Seed * 977 + 13);
        var groups = new Dictionary<(PlantKind, int, bool), List<Matrix4x4>>();
        var placed = new List<(PlantKind, Vector3, float)>();
        float detailRange = d.DetailRange;
        bool NearStand(Vector2 p) => d.Stands.Count == 0 || d.Stands.Any(s => Vector2.DistanceSquared(s, p) < detailRange * detailRange);
        float area = 4f * d.Extent * d.Extent / 10000f;
        float Slope(float x, float z) => 1f - Field.Normal(x, z).Y;

        void Scatter(PlantKind kind, float count, float scaleMin, float scaleMax, Func<Vector2> sample, Func<Vector2, bool> where)
        {
            int n = (int)count, done = 0;
            for (int i = 0; i < n * 3 && done < n; i++)
            {
                var p = sample();
                if (!where(p)) continue;
                float scale = rnd.Range(scaleMin, scaleMax);
                if (!Landscape.Free(filter, p, Vegetation.Radius(kind) * scale, kind)) continue;
                float y = Height(p.X, p.Y);
                var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(rnd.Range(0f, MathF.Tau));
                if (kind is PlantKind.Rock or PlantKind.Grass or PlantKind.Bush)
                {
                    // Low things follow the ground's tilt.
                    var nrm = Field.Normal(p.X, p.Y);
                    var axis = Vector3.Cross(Vector3.UnitY, nrm);
                    if (axis.LengthSquared() > 1e-8f) world *= Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(nrm.Y, -1f, 1f)));
                }
                world *= Matrix4x4.CreateTranslation(p.X, y - (kind == PlantKind.Rock ? 0.25f * scale : 0f), p.Y);
                // The flowering tuft costs six plain ones: one tuft in eight flowers.
                int variant = kind == PlantKind.Grass ? (rnd.Value < 0.125f ? 2 : rnd.Range(0, 2)) : rnd.Range(0, Vegetation.Variants);
                var key = (kind, variant, NearStand(p) || !HasFarMesh(kind));
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<Matrix4x4>();
                list.Add(world);
                placed.Add((kind, new Vector3(p.X, y, p.Y), scale));
                done++;
            }
        }

        Vector2 Anywhere() => new(rnd.Range(-d.Extent, d.Extent), rnd.Range(-d.Extent, d.Extent));
        bool Wooded(Vector2 p) => Slope(p.X, p.Y) < 0.45f && rnd.Value < d.Woods(p.X, p.Y);
        bool Open(Vector2 p) => Slope(p.X, p.Y) < 0.5f;
        float woodsShare = d.WoodsShare;
        Scatter(PlantKind.Pine, mix.Pines * d.Trees * area * q / woodsShare, 0.7f, 1.3f, Anywhere, Wooded);
        Scatter(PlantKind.Broadleaf, mix.Broadleaf * d.Trees * area * q / woodsShare, 0.75f, 1.25f, Anywhere, Wooded);
        // Lone trees and scrub out in the open make the distances readable.
        Scatter(PlantKind.Broadleaf, mix.Broadleaf * d.Open * area * q * 0.25f, 0.8f, 1.3f, Anywhere, p => Open(p) && d.Woods(p.X, p.Y) < 0.2f);
        Scatter(PlantKind.DeadTree, mix.DeadTrees * d.Open * area * q, 0.8f, 1.2f, Anywhere, Open);
        Scatter(PlantKind.Bush, mix.Bushes * d.Open * area * q, 0.7f, 1.4f, Anywhere, p => Open(p) && rnd.Value < 0.35f + d.Woods(p.X, p.Y));
        Scatter(PlantKind.Rock, mix.Rocks * d.Open * area * q, 0.5f, 2.0f, Anywhere, p => rnd.Value < 0.4f + Slope(p.X, p.Y) * 2f);
        // Grass only around the stands, where the hunter is: farther off the ground colour does the work.
        float gr = d.GrassRadius;
        foreach (var s in d.Stands)
        {
            Vector2 Near() { var v = new Vector2(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f)); return s + v * gr; }
            Scatter(PlantKind.Grass, mix.Grass * 2f * gr * gr * 4f / 10000f * qGrass, 1.0f, 2.0f, Near, p => Open(p) && Vector2.Distance(p, s) < gr);
        }

        var trees = scene.FindIncludingInactive("Trees") ?? scene.CreateNode("Trees");
        var cover = scene.CreateNode("Ground Cover");
        foreach (var ((kind, variant, near), list) in groups.OrderBy(g => g.Key.Item1).ThenBy(g => g.Key.Item2).ThenBy(g => !g.Key.Item3))
        {
            var parent = kind is PlantKind.Pine or PlantKind.Broadleaf or PlantKind.DeadTree ? trees : cover;
            var mesh = near ? Vegetation.Get(kind, variant, Look) : FarMesh(kind, variant, Look);
            float far = kind switch
            {
                PlantKind.Grass => high ? 55f : 35f,
                PlantKind.Bush => high ? 260f : 150f,
                PlantKind.Rock => high ? 320f : 180f,
                _ => high ? 0f : 380f,
            };
            parent.CreateChild($"{kind}{variant}{(near ? "" : "_far")}").AddComponent<InstancedRenderer>(r => { r.Mesh = mesh; r.Lods = near ? Vegetation.Lods(kind, variant, Look) : []; r.Material = Dressing.Materials[kind]; r.Instances = list; r.DrawDistance = far; });
        }
        return placed;
    }

    private static bool HasFarMesh(PlantKind kind) => kind is PlantKind.Pine or PlantKind.Broadleaf or PlantKind.Bush or PlantKind.Rock;

    private static readonly Dictionary<(PlantKind, int, PaletteKind), Mesh> farMeshes = new();

    /// <summary>
    /// A light stand-in for a far plant: the kit's plant's size and colours in a tenth of its
    /// triangles (the software renderer pays for every one of them).
    /// </summary>
    public static Mesh FarMesh(PlantKind kind, int variant, PaletteKind look)
    {
        var pal = Palettes.Get(look);
        if (!HasFarMesh(kind) || (kind == PlantKind.Broadleaf && look == PaletteKind.Savanna)) return Vegetation.Get(kind, variant, look);
        lock (farMeshes)
        {
            if (farMeshes.TryGetValue((kind, variant, look), out var m)) return m;
            var b = new MeshBuilder();
            var r = new Timberline.Core.Diagnostics.SeededRandom(7919 * ((int)kind + 1) + variant * 131);
            Color Tint(string hex, Color t) { var c = Color.Hex(hex); return new Color(c.R * t.R, c.G * t.G, c.B * t.B, 1f); }
            var snow = Color.Hex("#eef2f5");
            switch (kind)
            {
                case PlantKind.Pine:
                {
                    float h = 13f * r.Range(0.85f, 1.1f);
                    var dark = Tint("#2c4a2a", pal.LeafTint); var light = Tint("#3b5e34", pal.LeafTint);
                    if (pal.SnowCover) { dark = Color.Lerp(dark, snow, 0.35f); light = Color.Lerp(light, snow, 0.7f); }
                    b.Frustum(new Vector3(0, -0.3f, 0), new Vector3(0, h * 0.3f, 0), 0.28f, 0.16f, Color.Hex("#4a3526"), 4, caps: false);
                    b.Frustum(new Vector3(0, h * 0.16f, 0), new Vector3(0, h * 0.72f, 0), 2.5f, 0f, dark, 6, caps: false);
                    b.Frustum(new Vector3(0, h * 0.5f, 0), new Vector3(0, h, 0), 1.6f, 0f, light, 6, caps: false);
                    break;
                }
                case PlantKind.Broadleaf:
                {
                    float h = 10f * r.Range(0.85f, 1.15f);
                    var leaf = Tint("#4d7a32", pal.LeafTint); var top = Tint("#5f8c3a", pal.LeafTint); var under = Tint("#3a6228", pal.LeafTint) * 0.8f;
                    b.Frustum(new Vector3(0, -0.3f, 0), new Vector3(0, h * 0.55f, 0), 0.35f, 0.18f, Color.Hex("#5a4632"), 4, caps: false);
                    Color Shade(Vector3 v) => v.Y > 0.35f ? top : v.Y < -0.3f ? under : leaf;
                    b.Blob(new Vector3(0, h * 0.7f, 0), new Vector3(3.9f, 3.1f, 3.9f), variant * 17 + 3, 0.25f, Shade, 0);
                    break;
                }
                case PlantKind.Bush:
                {
                    var a = Tint("#46702e", pal.LeafTint); var c = Tint("#365a24", pal.LeafTint);
                    if (pal.SnowCover) a = Color.Lerp(a, snow, 0.6f);
                    b.Blob(new Vector3(0, 0.6f, 0), new Vector3(1.1f, 0.75f, 1.1f), variant * 11 + 1, 0.3f, v => v.Y > 0.2f ? a : c, 0);
                    break;
                }
                default:
                {
                    var moss = pal.SnowCover ? snow : Color.Lerp(pal.Rock, Color.Hex("#52703a"), 0.6f);
                    var rad = new Vector3(r.Range(0.9f, 1.4f), r.Range(0.6f, 0.9f), r.Range(0.8f, 1.2f));
                    b.Blob(new Vector3(0, rad.Y * 0.45f, 0), rad, variant * 13 + 7, 0.35f, v => v.Y > 0.55f ? moss : v.Y < 0f ? pal.Rock * 0.75f : pal.Rock, 0);
                    break;
                }
            }
            m = b.Build($"{kind}{variant}_far{(pal.SnowCover ? "_snow" : "")}");
            farMeshes[(kind, variant, look)] = m;
            return m;
        }
    }

    /// <summary>Distance on the ground plane from (x, z) to the segment a-b.</summary>
    public static float SegmentDistance(float x, float z, float ax, float az, float bx, float bz) =>
        DistanceToSegment(new Vector2(x, z), new Vector2(ax, az), new Vector2(bx, bz));

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
