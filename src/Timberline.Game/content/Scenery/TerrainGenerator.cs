using System.Numerics;
using Timberline.Core.Render;
using Timberline.Game.Content.Meshes;

namespace Timberline.Game.Content.Scenery;

/// <summary>
/// Seeded height fields: rolling hills, flat meadows, a winding valley, rising edges that hide the
/// world's end, an optional lake bowl, flattened clearings and sight lines cut open.
/// Heights are row-major (z * resolution + x) over a square starting at <see cref="Origin"/>.
/// </summary>
public sealed class HeightField
{
    public HeightField(float size, int resolution, Vector3 origin)
    {
        Size = size; Resolution = resolution; Origin = origin;
        Heights = new float[resolution * resolution];
    }

    public float Size { get; }
    public int Resolution { get; }
    public Vector3 Origin { get; }
    public float[] Heights { get; }
    public float Cell => Size / (Resolution - 1);

    public float this[int x, int z]
    {
        get => Heights[z * Resolution + x];
        set => Heights[z * Resolution + x] = value;
    }

    public Vector2 GridToWorld(int x, int z) => new(Origin.X + x * Cell, Origin.Z + z * Cell);

    /// <summary>World height with the same two-triangle split the Terrain component uses.</summary>
    public float Sample(float wx, float wz)
    {
        float gx = Math.Clamp((wx - Origin.X) / Cell, 0f, Resolution - 1.0001f);
        float gz = Math.Clamp((wz - Origin.Z) / Cell, 0f, Resolution - 1.0001f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        float h00 = this[ix, iz], h10 = this[ix + 1, iz], h01 = this[ix, iz + 1], h11 = this[ix + 1, iz + 1];
        float h = fx >= fz ? h00 + (h10 - h00) * fx + (h11 - h10) * fz : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
        return Origin.Y + h;
    }

    public Vector3 Normal(float wx, float wz)
    {
        float e = Cell * 0.5f;
        float hl = Sample(wx - e, wz), hr = Sample(wx + e, wz), hd = Sample(wx, wz - e), hu = Sample(wx, wz + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2 * e, hd - hu));
    }
}

public static class TerrainGenerator
{
    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static HeightField Generate(LandscapePlan plan, Palette pal)
    {
        float size = plan.Size;
        var origin = new Vector3(-size * 0.5f, 0, -size * 0.5f);
        var hf = new HeightField(size, plan.Resolution, origin);
        int seed = plan.Seed;
        float half = size * 0.5f;
        float valleyPhase = Noise.Value2(seed * 0.37f, 1.3f, seed) * 6.28f;
        for (int z = 0; z < hf.Resolution; z++)
            for (int x = 0; x < hf.Resolution; x++)
            {
                var w = hf.GridToWorld(x, z);
                float nx = w.X / pal.HillScale, nz = w.Y / pal.HillScale;
                float hills = Noise.Fbm(nx + 11.3f, nz - 7.1f, seed, 5, 2f, pal.Roughness) * 2f - 1f;
                float broad = Noise.Fbm(nx * 0.35f + 3.1f, nz * 0.35f + 5.7f, seed + 50, 3) * 2f - 1f;
                float h = pal.HillHeight * (hills * 0.65f + broad * 0.6f);
                // Meadows: wide patches where the ground settles toward a gentle base.
                float meadow = SmoothStep(1f - pal.MeadowShare - 0.1f, 1f - pal.MeadowShare + 0.1f, Noise.Fbm(nx * 0.6f - 4f, nz * 0.6f + 9f, seed + 90, 3));
                h = h * (1f - 0.75f * meadow) + broad * pal.HillHeight * 0.25f * meadow;
                // A winding valley across the map.
                float vz = MathF.Sin(w.X / (size * 0.22f) + valleyPhase) * size * 0.12f + (Noise.Value2(w.X / 90f, 0.5f, seed + 7) - 0.5f) * 30f;
                float dv = MathF.Abs(w.Y - vz);
                h -= pal.ValleyDepth * MathF.Exp(-(dv * dv) / (size * size * 0.004f));
                // Edges rise so the horizon is hills, not the end of the world.
                float r = MathF.Max(MathF.Abs(w.X), MathF.Abs(w.Y)) / half;
                h += pal.EdgeRise * SmoothStep(0.62f, 1f, r) * (0.7f + 0.6f * Noise.Value2(w.X / 60f, w.Y / 60f, seed + 3));
                hf[x, z] = h;
            }

        if (plan.Lake is { } lake)
        {
            // The water stands at the lowest point of the shore, so it never hangs above the land around it.
            float rim = float.MaxValue;
            for (int i = 0; i < 48; i++)
            {
                float a = i * MathF.PI * 2f / 48f;
                rim = MathF.Min(rim, Sample(hf, lake.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * lake.Radius * 1.1f));
            }
            float level = rim - 0.4f;
            plan.WaterLevel = level;
            float depth = 3.5f;
            for (int z = 0; z < hf.Resolution; z++)
                for (int x = 0; x < hf.Resolution; x++)
                {
                    var w = hf.GridToWorld(x, z);
                    // A lobed shoreline reads as a natural lake.
                    float lobes = 1f + 0.15f * MathF.Sin(MathF.Atan2(w.Y - lake.Center.Y, w.X - lake.Center.X) * 3f + seed);
                    float d = Vector2.Distance(w, lake.Center) / (lake.Radius * lobes);
                    if (d >= 1.25f) continue;
                    float bowl = level - depth * (1f - d * d);
                    // Inside the shore the ground sinks to the bowl; the last stretch eases into the land.
                    float k = SmoothStep(1.25f, 0.85f, d);
                    float target = MathF.Min(hf[x, z], d < 1f ? bowl : level + (d - 1f) * 3f);
                    hf[x, z] = hf[x, z] + (target - hf[x, z]) * k;
                }
        }

        foreach (var c in plan.Clearings)
        {
            if (!c.Flatten) continue;
            float target = Sample(hf, c.Center);
            Blend(hf, c.Center, c.Radius, c.Radius * 0.6f, target);
        }
        var resolved = new List<SightLine>();
        foreach (var line in plan.SightLines)
        {
            var l = line;
            if (l.AboveGround)
                l = l with
                {
                    From = new Vector3(l.From.X, hf.Sample(l.From.X, l.From.Z) + l.From.Y, l.From.Z),
                    To = new Vector3(l.To.X, hf.Sample(l.To.X, l.To.Z) + l.To.Y, l.To.Z),
                    AboveGround = false,
                };
            resolved.Add(l);
        }
        foreach (var line in resolved) Carve(hf, line);
        plan.ResolvedSightLines = resolved;
        return hf;
    }

    private static float Sample(HeightField hf, Vector2 p) => hf.Sample(p.X, p.Y);

    private static void Blend(HeightField hf, Vector2 c, float radius, float falloff, float target)
    {
        for (int z = 0; z < hf.Resolution; z++)
            for (int x = 0; x < hf.Resolution; x++)
            {
                float d = Vector2.Distance(hf.GridToWorld(x, z), c);
                if (d > radius + falloff) continue;
                float k = d <= radius ? 1f : 1f - SmoothStep(radius, radius + falloff, d);
                hf[x, z] = hf[x, z] + (target - hf[x, z]) * k;
            }
    }

    /// <summary>Lowers the ground wherever it rises within the clearance of a sight line, with a soft shoulder.</summary>
    public static void Carve(HeightField hf, SightLine line)
    {
        for (int pass = 0; pass < 3; pass++)
        {
            float len = Vector3.Distance(line.From, line.To);
            int steps = Math.Max(2, (int)(len / (hf.Cell * 0.5f)));
            for (int i = 0; i <= steps; i++)
            {
                float t = i / (float)steps;
                var p = Vector3.Lerp(line.From, line.To, t);
                // The clearance tapers to nothing over the last metres, so the ground under the target is kept.
                float allowed = p.Y - line.Clearance * Math.Clamp((1f - t) * len / 3f, 0f, 1f);
                float gx = (p.X - hf.Origin.X) / hf.Cell, gz = (p.Z - hf.Origin.Z) / hf.Cell;
                int r = (int)MathF.Ceiling(line.Width / hf.Cell) + 1;
                for (int dz = -r; dz <= r + 1; dz++)
                    for (int dx = -r; dx <= r + 1; dx++)
                    {
                        int x = (int)gx + dx, z = (int)gz + dz;
                        if (x < 0 || z < 0 || x >= hf.Resolution || z >= hf.Resolution) continue;
                        float d = Vector2.Distance(hf.GridToWorld(x, z), new Vector2(p.X, p.Z));
                        float lim = allowed + MathF.Max(0, d - line.Width) * 0.6f;
                        if (hf[x, z] > lim) hf[x, z] = lim;
                    }
            }
        }
    }

    /// <summary>
    /// The ground as chunk meshes with their stand-ins (see <see cref="GroundChunks"/>), coloured from
    /// height, slope and a little noise at each grid point; vertices in world space.
    /// </summary>
    public static List<GroundChunk> BuildMeshes(HeightField hf, Palette pal, int seed, float waterLevel, Lake? lake = null, int chunkCells = GroundChunks.ChunkCells) =>
        GroundChunks.Build(hf, "terrain", (p, n) =>
        {
            float water = lake is not null && Vector2.Distance(new Vector2(p.X, p.Z), lake.Center) < lake.Radius * 1.4f ? waterLevel : float.NaN;
            return GroundColor(p, n, pal, seed, water);
        }, chunkCells);

    public static Color GroundColor(Vector3 p, Vector3 n, Palette pal, int seed, float water)
    {
        float slope = 1f - n.Y;
        float patch = Noise.Fbm(p.X / 23f, p.Z / 23f, seed + 200, 3);
        float fine = Noise.Value2(p.X / 3.1f, p.Z / 3.1f, seed + 201);
        var c = Color.Lerp(pal.Grass, pal.GrassDry, SmoothStep(0.35f, 0.7f, patch));
        if (pal.SnowCover)
        {
            c = Color.Lerp(pal.Snow, pal.GrassDry, SmoothStep(0.45f, 0.75f, patch) * 0.5f);
            c = Color.Lerp(c, pal.Dirt, SmoothStep(0.18f, 0.3f, slope) * 0.6f);
            c = Color.Lerp(c, pal.Rock, SmoothStep(0.3f, 0.45f, slope));
        }
        else
        {
            c = Color.Lerp(c, pal.Dirt, SmoothStep(0.15f, 0.32f, slope + (patch - 0.5f) * 0.1f));
            c = Color.Lerp(c, pal.Rock, SmoothStep(0.32f, 0.5f, slope));
            if (p.Y > pal.SnowLine) c = Color.Lerp(c, pal.Snow, SmoothStep(pal.SnowLine, pal.SnowLine + 6f, p.Y) * (1f - SmoothStep(0.45f, 0.6f, slope)));
            if (!float.IsNaN(water) && p.Y < water + 1.2f) c = Color.Lerp(c, pal.Sand, SmoothStep(water + 1.2f, water + 0.3f, p.Y));
            if (!float.IsNaN(water) && p.Y < water - 0.3f) c = Color.Lerp(pal.Sand, pal.Dirt, 0.6f) * 0.8f;
        }
        float k = 0.94f + 0.12f * fine;
        return c * k;
    }

    /// <summary>A water surface: a fan of triangles over the lake, a little larger than its shore.</summary>
    public static Mesh BuildWater(Vector2 center, float radius, float level)
    {
        var b = new MeshBuilder();
        int seg = 40;
        var col = new Color(0.22f, 0.38f, 0.45f, 0.82f);
        var rim = new Color(0.3f, 0.46f, 0.5f, 0.7f);
        var c = new Vector3(center.X, level, center.Y);
        for (int i = 0; i < seg; i++)
        {
            float a0 = i * MathF.PI * 2f / seg, a1 = (i + 1) * MathF.PI * 2f / seg;
            var p0 = c + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius * 1.3f;
            var p1 = c + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius * 1.3f;
            b.TriFacing(c, p0, p1, Vector3.UnitY, col);
            _ = rim;
        }
        return b.Build("water");
    }
}
