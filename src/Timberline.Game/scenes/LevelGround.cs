using System.Numerics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;

namespace Timberline.Game.Scenes;

/// <summary>
/// A level's own ground until the shared scenery lands: a height field shaped by a function, drawn
/// as one mesh coloured by height and slope, with tree clumps kept out of the hunter's sight lines.
/// </summary>
public sealed class LevelGround
{
    public required Terrain Terrain { get; init; }

    /// <summary>World height at (x, z), exactly as the terrain samples it.</summary>
    public float Height(float x, float z) => Terrain.SampleHeight(x, z);

    public static LevelGround Build(Scene scene, float size, int resolution, Func<float, float, float> shape, Color low, Color high, Color steep)
    {
        var node = scene.CreateNode("Terrain");
        node.Position = new Vector3(-size / 2, 0, -size / 2);
        var heights = new float[resolution * resolution];
        float cell = size / (resolution - 1);
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                heights[z * resolution + x] = shape(-size / 2 + x * cell, -size / 2 + z * cell);
        var terrain = node.AddComponent<Terrain>(t => { t.Size = size; t.Resolution = resolution; t.Heights = heights; });
        node.AddComponent<MeshRenderer>(r => { r.Mesh = GroundMesh(terrain, low, high, steep); r.Material = new Material("ground") { DoubleSided = true }; });
        return new LevelGround { Terrain = terrain };
    }

    private static Mesh GroundMesh(Terrain t, Color low, Color high, Color steep)
    {
        int n = t.Resolution;
        float cell = t.CellSize;
        var pos = new Vector3[n * n]; var nrm = new Vector3[n * n]; var col = new uint[n * n];
        float min = t.Heights.Min(), max = t.Heights.Max();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * n + x;
                float h = t.Heights[i];
                pos[i] = new Vector3(x * cell, h, z * cell);
                var wx = t.Node.Position.X + x * cell; var wz = t.Node.Position.Z + z * cell;
                var normal = t.SampleNormal(wx, wz);
                nrm[i] = normal;
                float k = max > min ? (h - min) / (max - min) : 0f;
                var c = Color.Lerp(low, high, k);
                c = Color.Lerp(c, steep, Math.Clamp((1f - normal.Y) * 4f, 0f, 1f));
                // A little per-vertex variation keeps the meadow from looking flat-shaded.
                float v = 0.94f + 0.06f * MathF.Sin(x * 12.9898f + z * 78.233f);
                col[i] = (c * v).WithAlpha(1f).ToRgba32();
            }
        var idx = new int[(n - 1) * (n - 1) * 6];
        int k2 = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // Same diagonal as the height sampling, (0,0) to (1,1); left-handed winding seen from above.
                idx[k2++] = a; idx[k2++] = d; idx[k2++] = b;
                idx[k2++] = a; idx[k2++] = c; idx[k2++] = d;
            }
        return new Mesh("level-ground") { Positions = pos, Normals = nrm, Colors = col, Indices = idx }.Finish();
    }

    /// <summary>
    /// Scatters trees over the ground (seeded), skipping spots within <paramref name="clearance"/> of any
    /// sight line and any spot the filter refuses.
    /// </summary>
    public void Trees(Scene scene, int seed, int count, float extent, IReadOnlyList<(Vector3 from, Vector3 to)> sightLines, float clearance, Func<float, float, bool> allowed, Color foliage)
    {
        var rnd = new Timberline.Core.Diagnostics.SeededRandom(seed);
        var instances = new List<Matrix4x4>();
        for (int tries = 0; tries < count * 4 && instances.Count < count; tries++)
        {
            float x = rnd.Range(-extent, extent), z = rnd.Range(-extent, extent);
            if (!allowed(x, z)) continue;
            var p = new Vector2(x, z);
            bool blocks = false;
            foreach (var (from, to) in sightLines)
                if (DistanceToSegment(p, new Vector2(from.X, from.Z), new Vector2(to.X, to.Z)) < clearance) { blocks = true; break; }
            if (blocks) continue;
            float s = rnd.Range(0.8f, 1.5f);
            instances.Add(Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(rnd.Range(0f, 6.28f)) * Matrix4x4.CreateTranslation(x, Height(x, z) - 0.2f, z));
        }
        var node = scene.CreateNode("Trees");
        node.AddComponent<InstancedRenderer>(r => { r.Mesh = PineMesh(foliage); r.Material = new Material("trees") { WindSway = 0.3f, DoubleSided = true }; r.Instances = instances; });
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

    private static Mesh? pine;

    /// <summary>A low-poly pine: a trunk and three stacked cones.</summary>
    private static Mesh PineMesh(Color foliage)
    {
        if (pine is not null) return pine;
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<uint>();
        void Cone(float y0, float y1, float r, Color c, int sides = 7)
        {
            for (int i = 0; i < sides; i++)
            {
                float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
                var p0 = new Vector3(MathF.Sin(a0) * r, y0, MathF.Cos(a0) * r);
                var p1 = new Vector3(MathF.Sin(a1) * r, y0, MathF.Cos(a1) * r);
                var top = new Vector3(0, y1, 0);
                var n = Vector3.Normalize(Vector3.Cross(p1 - p0, top - p0));
                if (n.Y < 0) n = -n;
                pos.Add(p0); pos.Add(top); pos.Add(p1);
                for (int k = 0; k < 3; k++) { nrm.Add(n); col.Add(c.ToRgba32()); }
            }
        }
        Cone(0, 3.5f, 0.35f, Color.Hex("#5b4330"), 5);
        Cone(2.0f, 7f, 2.6f, foliage);
        Cone(4.5f, 9f, 2.0f, foliage * 1.08f);
        Cone(6.5f, 11f, 1.4f, foliage * 1.15f);
        pine = new Mesh("pine") { Positions = pos.ToArray(), Normals = nrm.ToArray(), Colors = col.ToArray() }.Finish();
        return pine;
    }
}
