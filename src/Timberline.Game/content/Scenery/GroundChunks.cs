using System.Numerics;
using Timberline.Core.Render;
using Timberline.Game.Content.Meshes;

namespace Timberline.Game.Content.Scenery;

/// <summary>One square of the ground as a mesh, with its coarser stand-ins for distance.</summary>
public sealed record GroundChunk(Mesh Mesh, MeshLod[] Lods);

/// <summary>
/// The ground's height field as flat-shaded chunk meshes (so off-screen ground is culled), two
/// triangles a cell split along (0,0)-(1,1) as the terrain samples. Colours are worked out once per
/// grid point and blend across each triangle, so no cell edge shows as a line. Every chunk also gets
/// stand-ins on every 2nd, 4th and 8th grid point: the same grid points in the same colours, so a
/// far slope reads as before. A stand-in keeps every grid point along the chunk's rim, so chunks of
/// any detail meet without a crack: the rim cells are fans from their middle point.
/// </summary>
public static class GroundChunks
{
    public const int ChunkCells = 32;
    private const int CoarsestStep = 8;

    /// <summary>
    /// The part of a cell's width a stand-in's Detail counts: with it, a stand-in takes over where its
    /// cells are about 24 pixels across (the renderer's limit is 6), the height it loses permitting.
    /// </summary>
    private const float CellDetail = 0.25f;

    /// <summary>Colour of the ground at a grid point, from the point and the ground's normal there.</summary>
    public delegate Color Shade(Vector3 point, Vector3 normal);

    public static List<GroundChunk> Build(HeightField f, string namePrefix, Shade colour, int chunkCells = ChunkCells)
    {
        int res = f.Resolution;
        var colours = new Color[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                var p = Point(f, x, z);
                colours[z * res + x] = colour(p, f.Normal(p.X, p.Z)).WithAlpha(1f);
            }
        var list = new List<GroundChunk>();
        int cells = res - 1;
        for (int cz = 0; cz < cells; cz += chunkCells)
            for (int cx = 0; cx < cells; cx += chunkCells)
            {
                int w = Math.Min(chunkCells, cells - cx), d = Math.Min(chunkCells, cells - cz);
                string name = $"{namePrefix}_{cx / chunkCells}_{cz / chunkCells}";
                var mesh = BuildLevel(f, colours, cx, cz, w, d, 1).Build(name);
                var lods = new List<MeshLod>();
                for (int step = 2; step <= CoarsestStep && w % step == 0 && d % step == 0; step *= 2)
                {
                    float detail = MathF.Max(HeightError(f, cx, cz, w, d, step), step * f.Cell * CellDetail);
                    // A stand-in never claims less loss than the one before it.
                    if (lods.Count > 0) detail = MathF.Max(detail, lods[^1].Detail);
                    lods.Add(new MeshLod(BuildLevel(f, colours, cx, cz, w, d, step).Build($"{name}_lod{step}"), detail));
                }
                list.Add(new GroundChunk(mesh, lods.ToArray()));
            }
        return list;
    }

    private static Vector3 Point(HeightField f, int ix, int iz)
    {
        var w = f.GridToWorld(ix, iz);
        return new Vector3(w.X, f.Origin.Y + f[ix, iz], w.Y);
    }

    /// <summary>One ground triangle between three grid points, facing up, its corners in their points' colours.</summary>
    private static void Ground(MeshBuilder b, HeightField f, Color[] colours, (int x, int z) a, (int x, int z) c1, (int x, int z) c2)
    {
        Vector3 pa = Point(f, a.x, a.z), p1 = Point(f, c1.x, c1.z), p2 = Point(f, c2.x, c2.z);
        var n = Vector3.Cross(p1 - pa, p2 - pa);
        if (n.LengthSquared() < 1e-12f) return;
        if (n.Y < 0) { (p1, p2) = (p2, p1); (c1, c2) = (c2, c1); }
        int res = f.Resolution;
        b.Tri(pa, p1, p2, colours[a.z * res + a.x], colours[c1.z * res + c1.x], colours[c2.z * res + c2.x]);
    }

    /// <summary>The chunk on every <paramref name="step"/>th grid point; the rim keeps every point when step &gt; 1.</summary>
    private static MeshBuilder BuildLevel(HeightField f, Color[] colours, int cx, int cz, int w, int d, int step)
    {
        var b = new MeshBuilder();
        var rim = new List<(int x, int z)>(4 * step + 4);
        for (int z = cz; z < cz + d; z += step)
            for (int x = cx; x < cx + w; x += step)
            {
                bool west = x == cx, east = x + step == cx + w, south = z == cz, north = z + step == cz + d;
                if (step == 1 || !(west || east || south || north))
                {
                    Ground(b, f, colours, (x, z), (x + step, z + step), (x + step, z));
                    Ground(b, f, colours, (x, z), (x, z + step), (x + step, z + step));
                    continue;
                }
                // A rim cell: its outline, with every grid point on the chunk's edge, fanned from its middle.
                rim.Clear();
                for (int i = 0; i < step; i += south ? 1 : step) rim.Add((x + i, z));
                for (int i = 0; i < step; i += east ? 1 : step) rim.Add((x + step, z + i));
                for (int i = step; i > 0; i -= north ? 1 : step) rim.Add((x + i, z + step));
                for (int i = step; i > 0; i -= west ? 1 : step) rim.Add((x, z + i));
                var middle = (x + step / 2, z + step / 2);
                for (int i = 0; i < rim.Count; i++) Ground(b, f, colours, middle, rim[i], rim[(i + 1) % rim.Count]);
            }
        return b;
    }

    /// <summary>The largest height difference between the full ground and the two-triangle cells of one step.</summary>
    private static float HeightError(HeightField f, int cx, int cz, int w, int d, int step)
    {
        float worst = 0f;
        for (int z = cz; z <= cz + d; z++)
            for (int x = cx; x <= cx + w; x++)
            {
                int x0 = Math.Min(cx + (x - cx) / step * step, cx + w - step), z0 = Math.Min(cz + (z - cz) / step * step, cz + d - step);
                float u = (x - x0) / (float)step, v = (z - z0) / (float)step;
                float h00 = f[x0, z0], h10 = f[x0 + step, z0], h01 = f[x0, z0 + step], h11 = f[x0 + step, z0 + step];
                float h = u >= v ? h00 + u * (h10 - h00) + v * (h11 - h10) : h00 + v * (h01 - h00) + u * (h11 - h01);
                worst = MathF.Max(worst, MathF.Abs(h - f[x, z]));
            }
        return worst;
    }
}
