using System.Numerics;
using Timberline.Core.Render;
using Timberline.Game.Content.Meshes;

namespace Timberline.Game.Content.Scenery;

/// <summary>One square of the ground as a mesh, with its coarser stand-ins for distance.</summary>
public sealed record GroundChunk(Mesh Mesh, MeshLod[] Lods);

/// <summary>
/// The ground's height field as flat-shaded chunk meshes of 32 x 32 cells (so off-screen ground is
/// culled), two triangles a cell split along (0,0)-(1,1) as the terrain samples, each triangle the
/// colour of its middle. Every chunk also gets stand-ins on every 2nd, 4th and 8th grid point. A
/// stand-in keeps every grid point along the chunk's rim, so chunks of any detail meet without a
/// crack: the rim cells are fans from their middle point.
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

    /// <summary>Colour of a triangle from its middle point and upward normal.</summary>
    public delegate Color Shade(Vector3 middle, Vector3 normal);

    public static List<GroundChunk> Build(HeightField f, string namePrefix, Shade colour)
    {
        var list = new List<GroundChunk>();
        int cells = f.Resolution - 1;
        for (int cz = 0; cz < cells; cz += ChunkCells)
            for (int cx = 0; cx < cells; cx += ChunkCells)
            {
                int w = Math.Min(ChunkCells, cells - cx), d = Math.Min(ChunkCells, cells - cz);
                string name = $"{namePrefix}_{cx / ChunkCells}_{cz / ChunkCells}";
                // The full chunk's colours are kept: a stand-in's triangle takes the mean colour of the
                // full triangles it covers, as the eye mixes them at a distance, and costs no second colouring.
                var fine = new Color[w * d * 2];
                var mesh = BuildLevel(f, cx, cz, w, d, 1, (a, b, c, n) => fine[Slot(f, cx, cz, w, d, (a + b + c) / 3f)] = colour((a + b + c) / 3f, n)).Build(name);
                Corners sampled = (a, b, c, _) => Mean(f, cx, cz, w, d, fine, a, b, c);
                var lods = new List<MeshLod>();
                for (int step = 2; step <= CoarsestStep && w % step == 0 && d % step == 0; step *= 2)
                {
                    float detail = MathF.Max(HeightError(f, cx, cz, w, d, step), step * f.Cell * CellDetail);
                    // A stand-in never claims less loss than the one before it.
                    if (lods.Count > 0) detail = MathF.Max(detail, lods[^1].Detail);
                    lods.Add(new MeshLod(BuildLevel(f, cx, cz, w, d, step, sampled).Build($"{name}_lod{step}"), detail));
                }
                list.Add(new GroundChunk(mesh, lods.ToArray()));
            }
        return list;
    }

    /// <summary>Colour of a triangle from its corners and upward normal.</summary>
    private delegate Color Corners(Vector3 a, Vector3 b, Vector3 c, Vector3 normal);

    /// <summary>Where the full triangle under a point keeps its colour: two a cell, the (1,0) side first.</summary>
    private static int Slot(HeightField f, int cx, int cz, int w, int d, Vector3 p)
    {
        float gx = (p.X - f.Origin.X) / f.Cell - cx, gz = (p.Z - f.Origin.Z) / f.Cell - cz;
        int ix = Math.Clamp((int)gx, 0, w - 1), iz = Math.Clamp((int)gz, 0, d - 1);
        return (iz * w + ix) * 2 + (gx - ix >= gz - iz ? 0 : 1);
    }

    /// <summary>The mean colour of the full triangles whose middles lie in the triangle abc (seen from above).</summary>
    private static Color Mean(HeightField f, int cx, int cz, int w, int d, Color[] fine, Vector3 a, Vector3 b, Vector3 c)
    {
        float Cross(Vector3 p, Vector3 q, float x, float z) => (q.X - p.X) * (z - p.Z) - (q.Z - p.Z) * (x - p.X);
        float area = Cross(a, b, c.X, c.Z);
        float r = 0, g = 0, bl = 0;
        int n = 0;
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        int x0 = Math.Max(0, (int)MathF.Round((minX - f.Origin.X) / f.Cell) - cx), x1 = Math.Min(w, (int)MathF.Round((maxX - f.Origin.X) / f.Cell) - cx);
        int z0 = Math.Max(0, (int)MathF.Round((minZ - f.Origin.Z) / f.Cell) - cz), z1 = Math.Min(d, (int)MathF.Round((maxZ - f.Origin.Z) / f.Cell) - cz);
        int span = x1 - x0;
        bool diagonal = Corner(a, b, c, minX, minZ) && Corner(a, b, c, maxX, maxZ);
        if (span > 0 && span == z1 - z0 && diagonal && Corner(a, b, c, maxX, minZ) != Corner(a, b, c, minX, maxZ))
        {
            // Half of a whole stand-in cell, split along its (0,0)-(1,1) diagonal: the (1,0) half holds
            // the full cells' first triangles where i >= j and their second where i > j (cell steps from its corner).
            bool lowerRight = Corner(a, b, c, maxX, minZ);
            for (int j = 0; j < span; j++)
                for (int i = 0; i < span; i++)
                    for (int k = 0; k < 2; k++)
                    {
                        bool inLowerRight = k == 0 ? i >= j : i > j;
                        if (inLowerRight != lowerRight) continue;
                        var col = fine[((z0 + j) * w + x0 + i) * 2 + k];
                        r += col.R; g += col.G; bl += col.B; n++;
                    }
            return n == 0 ? fine[Slot(f, cx, cz, w, d, (a + b + c) / 3f)] : new Color(r / n, g / n, bl / n, 1f);
        }
        x1 = Math.Min(w - 1, x1); z1 = Math.Min(d - 1, z1);
        for (int iz = z0; iz <= z1; iz++)
            for (int ix = x0; ix <= x1; ix++)
                for (int k = 0; k < 2; k++)
                {
                    // Middles of the cell's two triangles, at (2/3, 1/3) and (1/3, 2/3) of the cell.
                    float x = f.Origin.X + (cx + ix + (k == 0 ? 2f / 3f : 1f / 3f)) * f.Cell;
                    float z = f.Origin.Z + (cz + iz + (k == 0 ? 1f / 3f : 2f / 3f)) * f.Cell;
                    float u = Cross(a, b, x, z) * area, v = Cross(b, c, x, z) * area, t = Cross(c, a, x, z) * area;
                    if (u < 0 || v < 0 || t < 0) continue;
                    var col = fine[(iz * w + ix) * 2 + k];
                    r += col.R; g += col.G; bl += col.B; n++;
                }
        if (n == 0) return fine[Slot(f, cx, cz, w, d, (a + b + c) / 3f)];
        return new Color(r / n, g / n, bl / n, 1f);
    }

    /// <summary>Whether one of the corners stands at (x, z).</summary>
    private static bool Corner(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        static bool At(Vector3 p, float x, float z) => MathF.Abs(p.X - x) < 1e-3f && MathF.Abs(p.Z - z) < 1e-3f;
        return At(a, x, z) || At(b, x, z) || At(c, x, z);
    }

    private static Vector3 Point(HeightField f, int ix, int iz)
    {
        var w = f.GridToWorld(ix, iz);
        return new Vector3(w.X, f.Origin.Y + f[ix, iz], w.Y);
    }

    private static void Ground(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Corners colour)
    {
        var n = Vector3.Cross(c1 - a, c2 - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (n.Y < 0) (c1, c2) = (c2, c1);
        n = Vector3.Normalize(Vector3.Cross(c1 - a, c2 - a));
        b.Tri(a, c1, c2, colour(a, c1, c2, n).WithAlpha(1f));
    }

    /// <summary>The chunk on every <paramref name="step"/>th grid point; the rim keeps every point when step &gt; 1.</summary>
    private static MeshBuilder BuildLevel(HeightField f, int cx, int cz, int w, int d, int step, Corners colour)
    {
        var b = new MeshBuilder();
        var rim = new List<Vector3>(4 * step + 4);
        for (int z = cz; z < cz + d; z += step)
            for (int x = cx; x < cx + w; x += step)
            {
                bool west = x == cx, east = x + step == cx + w, south = z == cz, north = z + step == cz + d;
                if (step == 1 || !(west || east || south || north))
                {
                    var p00 = Point(f, x, z); var p10 = Point(f, x + step, z); var p01 = Point(f, x, z + step); var p11 = Point(f, x + step, z + step);
                    Ground(b, p00, p11, p10, colour);
                    Ground(b, p00, p01, p11, colour);
                    continue;
                }
                // A rim cell: its outline, with every grid point on the chunk's edge, fanned from its middle.
                rim.Clear();
                for (int i = 0; i < step; i += south ? 1 : step) rim.Add(Point(f, x + i, z));
                for (int i = 0; i < step; i += east ? 1 : step) rim.Add(Point(f, x + step, z + i));
                for (int i = step; i > 0; i -= north ? 1 : step) rim.Add(Point(f, x + i, z + step));
                for (int i = step; i > 0; i -= west ? 1 : step) rim.Add(Point(f, x, z + i));
                var middle = Point(f, x + step / 2, z + step / 2);
                for (int i = 0; i < rim.Count; i++) Ground(b, middle, rim[i], rim[(i + 1) % rim.Count], colour);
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
