using System.Diagnostics;
using System.Numerics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Game.Content.Scenery;

/// <summary>A circle on the ground kept free of trees, bushes and rocks (a stand, a grazing point).</summary>
public sealed record Clearing(Vector2 Center, float Radius, bool Flatten = false, bool Bare = false)
{
    public Clearing(float x, float z, float radius, bool flatten = false, bool bare = false) : this(new Vector2(x, z), radius, flatten, bare) { }
}

/// <summary>
/// A line of sight from an eye to a target kept open: the ground is cut below the line by
/// <see cref="Clearance"/> and nothing taller than grass stands within <see cref="Width"/> of it.
/// Positions are world points (the eye at the hunter's eye height, the target at the animal's body).
/// </summary>
public sealed record SightLine(Vector3 From, Vector3 To, float Width = 4f, float Clearance = 1.2f, bool AboveGround = false)
{
    /// <summary>
    /// A sight line whose ends are given as heights above the generated ground (an eye 1.7 m up at
    /// the stand, a body 1 m up at the target), so the builder need not know the heights first.
    /// </summary>
    public static SightLine OverGround(Vector2 from, float eyeHeight, Vector2 to, float targetHeight, float width = 4f, float clearance = 1.2f) =>
        new(new Vector3(from.X, eyeHeight, from.Y), new Vector3(to.X, targetHeight, to.Y), width, clearance, true);
}

/// <summary>A path animals walk (patrol, escape, flight over ground): kept free of plants, grass included, within Width.</summary>
public sealed record Route(IReadOnlyList<Vector2> Points, float Width = 4f);

/// <summary>A lake: the ground is dug into a bowl and a water surface laid at its level.</summary>
public sealed record Lake(Vector2 Center, float Radius);

/// <summary>What a level asks of its landscape.</summary>
public sealed class LandscapePlan
{
    public int Seed = 1;
    public PaletteKind Palette = PaletteKind.MeadowForest;
    public SkyKind? Sky;                       // null: the palette's default sky
    public float Size = 640f;                  // square, centred on the world origin
    public int Resolution = 129;
    public Lake? Lake;                         // wetland palettes get one in the middle when left null and AutoLake is set
    public bool AutoLake = true;
    public List<Clearing> Clearings = new();
    public List<SightLine> SightLines = new();
    public List<Route> Routes = new();

    /// <summary>Where the hunter stands: grass and the densest cover are placed around it.</summary>
    public Vector2 Focus;

    /// <summary>Trees and rocks within this distance of <see cref="Focus"/> get colliders ("Wood", "Rock") so shots stop on them; 0 for none.</summary>
    public float ColliderRange = 250f;

    /// <summary>Multiplies every vegetation density (1 = the palette's own).</summary>
    public float Density = 1f;

    /// <summary>Set by generation when a lake is dug.</summary>
    public float WaterLevel = float.NaN;

    /// <summary>Set by generation: the sight lines in world heights.</summary>
    public IReadOnlyList<SightLine> ResolvedSightLines = Array.Empty<SightLine>();
}

/// <summary>What <see cref="Landscape.Build"/> made, for level builders and tests.</summary>
public sealed class LandscapeInfo
{
    public required Terrain Terrain;
    public required HeightField Heights;
    public required SceneNode Root;
    public required SceneNode Sun;
    public required Atmosphere Atmosphere;
    public float WaterLevel = float.NaN;

    /// <summary>The plan's sight lines with their ends in world heights, as they were cut.</summary>
    public IReadOnlyList<SightLine> SightLines = Array.Empty<SightLine>();
    public readonly Dictionary<PlantKind, int> Counts = new();
    public readonly List<(PlantKind kind, Vector3 position, float scale)> Plants = new();
    public int DrawCalls;
    public double Milliseconds;
}

/// <summary>
/// Builds a level's landscape into a scene: terrain (height field for the Terrain component and
/// chunk meshes), water, instanced vegetation, sky, fog, ambient and the sun. Level builders keep
/// the action visible by listing clearings, animal routes and sight lines in the plan; after the
/// build, <see cref="LineOfSight"/> tells whether ground or a plant stands between two points.
/// </summary>
public static class Landscape
{
    /// <summary>One material for each plant kind: how much the wind sways it, and whether both faces are drawn.</summary>
    public static Dictionary<PlantKind, Material> PlantMaterials() => new()
    {
        [PlantKind.Pine] = new Material("pine") { WindSway = 0.12f },
        [PlantKind.Broadleaf] = new Material("broadleaf") { WindSway = 0.18f },
        [PlantKind.Bush] = new Material("bush") { WindSway = 0.05f },
        [PlantKind.Grass] = new Material("grass") { WindSway = 0.06f, DoubleSided = true },
        [PlantKind.Reeds] = new Material("reeds") { WindSway = 0.15f, DoubleSided = true },
        [PlantKind.Rock] = new Material("rock"),
        [PlantKind.DeadTree] = new Material("deadtree"),
    };

    public static Terrain Build(Scene scene, LandscapePlan plan) => Build(scene, plan, out _);

    public static Terrain Build(Scene scene, LandscapePlan plan, out LandscapeInfo info)
    {
        var clock = Stopwatch.StartNew();
        // Out-of-range requests are brought into range rather than failing a level's build.
        plan.Resolution = Math.Clamp(plan.Resolution, 9, 513);
        plan.Size = Math.Clamp(float.IsFinite(plan.Size) ? plan.Size : 640f, 50f, 4000f);
        plan.Density = Math.Clamp(float.IsFinite(plan.Density) ? plan.Density : 1f, 0f, 10f);
        if (plan.Lake is { } l0 && !(l0.Radius > 1f)) plan.Lake = null;
        var pal = Palettes.Get(plan.Palette);
        if (plan.Lake is null && plan.AutoLake && pal.Lake) plan.Lake = new Lake(new Vector2(plan.Focus.X, plan.Focus.Y + 90f), 55f);
        var hf = TerrainGenerator.Generate(plan, pal);

        var root = scene.CreateNode("Landscape");
        var tnode = scene.CreateNode("Terrain");
        tnode.Position = hf.Origin;
        var terrain = tnode.AddComponent<Terrain>(t => { t.Size = hf.Size; t.Resolution = hf.Resolution; t.Heights = hf.Heights; t.MaterialName = "Ground"; });

        var groundMat = new Material("ground");
        int draws = 0;
        var ground = root.CreateChild("Ground");
        foreach (var chunk in TerrainGenerator.BuildMeshes(hf, pal, plan.Seed, plan.WaterLevel, plan.Lake))
        {
            var n = ground.CreateChild(chunk.Mesh.Name);
            n.AddComponent<MeshRenderer>(r => { r.Mesh = chunk.Mesh; r.Lods = chunk.Lods; r.Material = groundMat; });
            draws++;
        }
        if (plan.Lake is { } lake)
        {
            var w = root.CreateChild("Water");
            var mesh = TerrainGenerator.BuildWater(lake.Center, lake.Radius, plan.WaterLevel);
            w.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material("water") { Transparent = true, Color = Color.White }; });
            draws++;
        }

        var atmo = Palettes.Atmosphere(plan.Palette, plan.Sky ?? pal.DefaultSky);
        var sun = scene.CreateNode("Sun");
        sun.Rotation = Palettes.Apply(atmo);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = atmo.SunColor; l.Intensity = atmo.SunIntensity; });

        info = new LandscapeInfo { Terrain = terrain, Heights = hf, Root = root, Sun = sun, Atmosphere = atmo, WaterLevel = plan.WaterLevel, SightLines = plan.ResolvedSightLines };
        draws += PlaceVegetation(root, plan, pal, hf, info);
        info.DrawCalls = draws;
        info.Milliseconds = clock.Elapsed.TotalMilliseconds;
        return terrain;
    }

    private static int PlaceVegetation(SceneNode root, LandscapePlan plan, Palette pal, HeightField hf, LandscapeInfo info)
    {
        var rnd = new SeededRandom(plan.Seed * 977 + (int)plan.Palette);
        float q = RenderSettings.Quality >= 1 ? 1f : 0.35f;
        float qGrass = RenderSettings.Quality >= 1 ? 1f : 0.2f;
        float area = hf.Size * hf.Size / 10000f;
        var mix = pal.Mix;
        var groups = new Dictionary<(PlantKind, int), List<Matrix4x4>>();
        int draws = 0;

        void Scatter(PlantKind kind, float perHectare, float scaleMin, float scaleMax, Func<Vector2, bool> where, float regionArea, Func<Vector2> sample)
        {
            int n = (int)(perHectare * regionArea * plan.Density * (kind is PlantKind.Grass or PlantKind.Reeds ? qGrass : q));
            int placed = 0;
            for (int i = 0; i < n * 3 && placed < n; i++)
            {
                var p = sample();
                if (!where(p)) continue;
                float scale = rnd.Range(scaleMin, scaleMax);
                if (!Free(plan, p, Vegetation.Radius(kind) * scale, kind)) continue;
                float y = hf.Sample(p.X, p.Y);
                var nrm = hf.Normal(p.X, p.Y);
                float yaw = rnd.Range(0f, MathF.PI * 2f);
                var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw);
                if (kind is PlantKind.Rock or PlantKind.Grass or PlantKind.Bush)
                {
                    // Low things follow the ground's tilt.
                    var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, nrm) + new Vector3(1e-5f, 0, 0)), MathF.Acos(Math.Clamp(nrm.Y, -1f, 1f)));
                    world *= Matrix4x4.CreateFromQuaternion(tilt);
                }
                world *= Matrix4x4.CreateTranslation(p.X, y - (kind == PlantKind.Rock ? 0.25f * scale : 0f), p.Y);
                int variant = rnd.Range(0, Vegetation.Variants);
                if (!groups.TryGetValue((kind, variant), out var list)) groups[(kind, variant)] = list = new List<Matrix4x4>();
                list.Add(world);
                info.Plants.Add((kind, new Vector3(p.X, y, p.Y), scale));
                placed++;
            }
            info.Counts[kind] = info.Counts.GetValueOrDefault(kind) + placed;
        }

        float half = hf.Size * 0.5f * 0.96f;
        Vector2 Anywhere() => new(rnd.Range(-half, half), rnd.Range(-half, half));
        float forestMask(Vector2 p) => Math.Clamp((Meshes.Noise.Fbm(p.X / 120f + 40f, p.Y / 120f - 13f, plan.Seed + 400, 3) - 0.35f) * 3f, 0f, 1f);
        float slopeAt(Vector2 p) => 1f - hf.Normal(p.X, p.Y).Y;
        bool dry(Vector2 p) => float.IsNaN(plan.WaterLevel) || hf.Sample(p.X, p.Y) > plan.WaterLevel + 0.6f;
        bool shore(Vector2 p)
        {
            if (float.IsNaN(plan.WaterLevel)) return false;
            float h = hf.Sample(p.X, p.Y);
            return h > plan.WaterLevel - 0.4f && h < plan.WaterLevel + 0.7f;
        }
        bool forest(Vector2 p) => dry(p) && slopeAt(p) < 0.4f && rnd.Value < forestMask(p);
        bool open(Vector2 p) => dry(p) && slopeAt(p) < 0.5f;

        Scatter(PlantKind.Pine, mix.Pines, 0.7f, 1.35f, forest, area, Anywhere);
        Scatter(PlantKind.Broadleaf, mix.Broadleaf, 0.75f, 1.3f, p => forest(p) || (open(p) && rnd.Value < 0.15f), area, Anywhere);
        Scatter(PlantKind.DeadTree, mix.DeadTrees, 0.8f, 1.2f, open, area, Anywhere);
        Scatter(PlantKind.Bush, mix.Bushes, 0.7f, 1.4f, p => open(p) && rnd.Value < 0.3f + forestMask(p), area, Anywhere);
        Scatter(PlantKind.Rock, mix.Rocks, 0.5f, 2.2f, p => dry(p) && rnd.Value < 0.4f + slopeAt(p) * 2f, area, Anywhere);
        // Grass and reeds only near the hunter, where they are seen; farther ground colour does the work.
        float gr = 100f;
        Vector2 Near() { var v = new Vector2(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f)); return plan.Focus + v * gr; }
        Scatter(PlantKind.Grass, mix.Grass * 4f, 1.0f, 2.0f, p => open(p), gr * gr * 4f / 10000f, Near);
        if (plan.Lake is { } lake)
        {
            float lr = lake.Radius * 1.4f;
            Vector2 NearLake() => lake.Center + new Vector2(rnd.Range(-lr, lr), rnd.Range(-lr, lr));
            Scatter(PlantKind.Reeds, mix.Reeds, 0.7f, 1.3f, shore, lr * lr * 4f / 10000f, NearLake);
        }

        var mats = PlantMaterials();
        var veg = root.CreateChild("Vegetation");
        if (plan.ColliderRange > 0) AddColliders(veg.CreateChild("Colliders"), plan, info);
        foreach (var ((kind, variant), list) in groups.OrderBy(g => g.Key.Item1).ThenBy(g => g.Key.Item2))
        {
            var n = veg.CreateChild($"{kind}{variant}");
            var mesh = Vegetation.Get(kind, variant, plan.Palette);
            n.AddComponent<InstancedRenderer>(r =>
            {
                r.Mesh = mesh; r.Lods = Vegetation.Lods(kind, variant, plan.Palette); r.Material = mats[kind]; r.Instances = list;
                r.DrawDistance = kind switch { PlantKind.Grass => 90f, PlantKind.Reeds => 160f, PlantKind.Bush => 350f, _ => 0f };
            });
            draws++;
        }
        return draws;
    }

    private static void AddColliders(SceneNode parent, LandscapePlan plan, LandscapeInfo info)
    {
        foreach (var (kind, pos, scale) in info.Plants)
        {
            if (kind is PlantKind.Grass or PlantKind.Reeds or PlantKind.Bush) continue;
            if (Vector2.Distance(new Vector2(pos.X, pos.Z), plan.Focus) > plan.ColliderRange) continue;
            var n = parent.CreateChild(kind.ToString());
            n.LocalPosition = pos;
            if (kind == PlantKind.Rock)
                n.AddComponent<SphereCollider>(c => { c.Radius = 0.9f * scale; c.Center = new Vector3(0, 0.2f * scale, 0); c.MaterialName = "Rock"; });
            else
            {
                // Trunks stop bullets; crowns of leaves and needles let them through.
                float h = (kind == PlantKind.Pine ? 7f : 6f) * scale;
                n.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f * scale; c.Height = h; c.Center = new Vector3(0, h * 0.5f, 0); c.MaterialName = "Wood"; });
            }
        }
    }

    /// <summary>Whether a plant of a radius may stand at p, given the plan's clearings, routes and sight lines.</summary>
    public static bool Free(LandscapePlan plan, Vector2 p, float radius, PlantKind kind)
    {
        bool low = kind == PlantKind.Grass;
        foreach (var c in plan.Clearings)
        {
            if (low && !c.Bare) continue;
            if (Vector2.Distance(p, c.Center) < c.Radius + radius) return false;
        }
        foreach (var r in plan.Routes)
            for (int i = 0; i + 1 < r.Points.Count; i++)
                if (DistanceToSegment(p, r.Points[i], r.Points[i + 1]) < r.Width + radius) return false;
        if (!low)
            foreach (var s in plan.SightLines)
                if (DistanceToSegment(p, new Vector2(s.From.X, s.From.Z), new Vector2(s.To.X, s.To.Z)) < s.Width + radius) return false;
        return true;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The plan's sight lines that something still blocks, with what blocks each (empty when all are open).</summary>
    public static List<(SightLine line, string blocker)> BlockedSightLines(LandscapeInfo info)
    {
        var list = new List<(SightLine, string)>();
        foreach (var l in info.SightLines)
            if (LineOfSight(info, l.From, l.To) is { } b) list.Add((l, b));
        return list;
    }

    /// <summary>
    /// The first thing hiding <paramref name="to"/> from <paramref name="from"/>: "ground" or the
    /// plant's kind, or null when the view is open. Grass is ignored (it hides nothing standing).
    /// </summary>
    public static string? LineOfSight(LandscapeInfo info, Vector3 from, Vector3 to)
    {
        float len = Vector3.Distance(from, to);
        int steps = Math.Max(2, (int)(len / 0.5f));
        for (int i = 1; i < steps; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)steps);
            if (info.Heights.Sample(p.X, p.Z) > p.Y + 0.05f) return "ground";
        }
        var a2 = new Vector2(from.X, from.Z); var b2 = new Vector2(to.X, to.Z);
        foreach (var (kind, pos, scale) in info.Plants)
        {
            if (kind == PlantKind.Grass) continue;
            var p2 = new Vector2(pos.X, pos.Z);
            if (DistanceToSegment(p2, a2, b2) > Vegetation.Radius(kind) * scale) continue;
            // Height of the line above the plant's base where it passes.
            var ab = b2 - a2;
            float t = Math.Clamp(Vector2.Dot(p2 - a2, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            if (t <= 0.001f || t >= 0.999f) continue;
            float lineY = from.Y + (to.Y - from.Y) * t;
            if (lineY < pos.Y + Vegetation.Height(kind) * scale) return kind.ToString();
        }
        return null;
    }
}
