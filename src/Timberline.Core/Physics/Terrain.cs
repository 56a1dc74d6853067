using System.Numerics;
using Timberline.Core.Scenes;

namespace Timberline.Core.Physics;

/// <summary>
/// A height field: heights on a (Resolution x Resolution) grid spread over Size x Size world units,
/// starting at the node's position. Sampled with bilinear interpolation; ray casts are exact.
/// </summary>
/// <remarks>
/// Rays walk the grid themselves (blocks of 8 x 8 cells with their height range first, then the
/// cells of a block the ray can touch), so the terrain never puts its triangles into the broad phase.
/// Bodies land on it through prisms the physics world builds under each falling body (one per cell:
/// the hull of its corners, exact where the cell is planar, otherwise the upper of its two triangles).
/// Heights changed in place after the first ray need <see cref="HeightsChanged"/>.
/// </remarks>
public sealed class Terrain : Component
{
    internal const int BlockCells = 8;

    public float Size = 512f;
    public int Resolution = 129;

    /// <summary>Row-major heights: index z * Resolution + x, in world units above the node.</summary>
    public float[] Heights = Array.Empty<float>();

    public string MaterialName = "Ground";

    private float[]? fieldHeights;
    private int fieldResolution;
    private float[] blockMin = Array.Empty<float>();
    private float[] blockMax = Array.Empty<float>();
    private int blockCount;
    private float minHeight, maxHeight;
    private TerrainCollider? collider;

    /// <summary>The scene's active terrain (the last one created in it).</summary>
    public static Terrain? Active { get; internal set; }

    public float CellSize => Resolution > 1 ? Size / (Resolution - 1) : Size;

    /// <summary>What hits and contacts report for this terrain.</summary>
    public TerrainCollider Collider
    {
        get
        {
            collider ??= new TerrainCollider(this);
            collider.MaterialName = MaterialName;
            return collider;
        }
    }

    protected override void Awake() => Active = this;

    protected override void OnDestroy() { if (Active == this) Active = null; }

    /// <summary>Call after changing <see cref="Heights"/> in place so rays see the new surface.</summary>
    public void HeightsChanged() => fieldHeights = null;

    internal bool IsValid => Resolution >= 2 && Heights.Length >= Resolution * Resolution;

    /// <summary>World height at x, z (clamped to the terrain's edges).</summary>
    public float SampleHeight(Vector3 world) => SampleHeight(world.X, world.Z);

    public float SampleHeight(float x, float z)
    {
        if (Heights.Length < Resolution * Resolution || Resolution < 2) return Node.Position.Y;
        var o = Node.Position;
        float gx = Math.Clamp((x - o.X) / CellSize, 0f, Resolution - 1.0001f);
        float gz = Math.Clamp((z - o.Z) / CellSize, 0f, Resolution - 1.0001f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        float h00 = Heights[iz * Resolution + ix], h10 = Heights[iz * Resolution + ix + 1];
        float h01 = Heights[(iz + 1) * Resolution + ix], h11 = Heights[(iz + 1) * Resolution + ix + 1];
        // Two triangles per cell, split along the diagonal from (0,0) to (1,1), so rays and samples agree.
        float h = fx >= fz ? h00 + (h10 - h00) * fx + (h11 - h10) * fz : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
        return o.Y + h;
    }

    /// <summary>Surface normal at x, z.</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        float e = CellSize * 0.5f;
        float hl = SampleHeight(x - e, z), hr = SampleHeight(x + e, z), hd = SampleHeight(x, z - e), hu = SampleHeight(x, z + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2 * e, hd - hu));
    }

    /// <summary>Bumped whenever the heights are taken up again (collision prisms are remade then).</summary>
    internal int FieldVersion { get; private set; }

    /// <summary>Lowest and highest point of the surface (world units above the node).</summary>
    internal (float min, float max) HeightRange { get { EnsureField(); return (minHeight, maxHeight); } }

    private void EnsureField()
    {
        if (ReferenceEquals(fieldHeights, Heights) && fieldResolution == Resolution) return;
        fieldHeights = Heights;
        fieldResolution = Resolution;
        FieldVersion++;
        int cells = Resolution - 1;
        blockCount = (cells + BlockCells - 1) / BlockCells;
        blockMin = new float[blockCount * blockCount];
        blockMax = new float[blockCount * blockCount];
        minHeight = float.MaxValue; maxHeight = float.MinValue;
        for (int bz = 0; bz < blockCount; bz++)
            for (int bx = 0; bx < blockCount; bx++)
            {
                float lo = float.MaxValue, hi = float.MinValue;
                int x1 = Math.Min((bx + 1) * BlockCells, cells), z1 = Math.Min((bz + 1) * BlockCells, cells);
                for (int z = bz * BlockCells; z <= z1; z++)
                    for (int x = bx * BlockCells; x <= x1; x++)
                    {
                        float h = Heights[z * Resolution + x];
                        if (h < lo) lo = h;
                        if (h > hi) hi = h;
                    }
                blockMin[bz * blockCount + bx] = lo;
                blockMax[bz * blockCount + bx] = hi;
                minHeight = MathF.Min(minHeight, lo);
                maxHeight = MathF.Max(maxHeight, hi);
            }
    }

    /// <summary>
    /// Exact ray cast against the two triangles of every cell the ray crosses.
    /// <paramref name="direction"/> must be normalised; distances are along it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = Vector3.UnitY;
        if (!IsValid || !(maxDistance > 0)) return false;
        EnsureField();
        var o = Node.Position;
        float px = origin.X - o.X, py = origin.Y - o.Y, pz = origin.Z - o.Z;
        float dx = direction.X, dy = direction.Y, dz = direction.Z;

        // Clip to the terrain's box.
        float t0 = 0f, t1 = maxDistance;
        if (!Slab(px, dx, 0f, Size, ref t0, ref t1)) return false;
        if (!Slab(pz, dz, 0f, Size, ref t0, ref t1)) return false;
        if (!Slab(py, dy, minHeight - 1e-3f, maxHeight + 1e-3f, ref t0, ref t1)) return false;

        float cs = CellSize;
        int cells = Resolution - 1;
        var blocks = new GridWalk(px, pz, dx, dz, cs * BlockCells, blockCount, t0, t1);
        while (blocks.Next(out int bx, out int bz, out float b0, out float b1))
        {
            int bi = bz * blockCount + bx;
            float ya = py + dy * b0, yb = py + dy * b1;
            if (MathF.Min(ya, yb) > blockMax[bi] + 1e-4f || MathF.Max(ya, yb) < blockMin[bi] - 1e-4f) continue;
            var walk = new GridWalk(px, pz, dx, dz, cs, cells, b0, b1);
            while (walk.Next(out int cx, out int cz, out float c0, out float c1))
            {
                if (HitCell(cx, cz, px, py, pz, dx, dy, dz, c0, c1, out distance, out normal)) return true;
            }
        }
        return false;
    }

    private bool HitCell(int cx, int cz, float px, float py, float pz, float dx, float dy, float dz, float c0, float c1, out float distance, out Vector3 normal)
    {
        distance = 0; normal = Vector3.UnitY;
        int r = Resolution;
        float h00 = Heights[cz * r + cx], h10 = Heights[cz * r + cx + 1];
        float h01 = Heights[(cz + 1) * r + cx], h11 = Heights[(cz + 1) * r + cx + 1];
        float ya = py + dy * c0, yb = py + dy * c1;
        float lo = MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11)), hi = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
        if (MathF.Min(ya, yb) > hi + 1e-4f || MathF.Max(ya, yb) < lo - 1e-4f) return false;

        float cs = CellSize, inv = 1f / cs;
        float fx0 = (px - cx * cs) * inv, fz0 = (pz - cz * cs) * inv;
        float dfx = dx * inv, dfz = dz * inv;
        const float e = 1e-5f;
        float best = float.MaxValue;

        // Triangle (00, 10, 11): h = h00 + a fx + b fz where fx >= fz.
        float a = h10 - h00, b = h11 - h10;
        float den = dy - a * dfx - b * dfz;
        if (MathF.Abs(den) > 1e-12f)
        {
            float t = (h00 + a * fx0 + b * fz0 - py) / den;
            float fx = fx0 + dfx * t, fz = fz0 + dfz * t;
            if (t >= c0 - 1e-4f && t <= c1 + 1e-4f && t >= 0 && fx >= -e && fx <= 1 + e && fz >= -e && fz <= 1 + e && fx >= fz - e)
            { best = t; normal = Vector3.Normalize(new Vector3(-a * inv, 1f, -b * inv)); }
        }
        // Triangle (00, 11, 01): h = h00 + a fx + b fz where fx < fz.
        a = h11 - h01; b = h01 - h00;
        den = dy - a * dfx - b * dfz;
        if (MathF.Abs(den) > 1e-12f)
        {
            float t = (h00 + a * fx0 + b * fz0 - py) / den;
            float fx = fx0 + dfx * t, fz = fz0 + dfz * t;
            if (t < best && t >= c0 - 1e-4f && t <= c1 + 1e-4f && t >= 0 && fx >= -e && fx <= 1 + e && fz >= -e && fz <= 1 + e && fx <= fz + e)
            { best = t; normal = Vector3.Normalize(new Vector3(-a * inv, 1f, -b * inv)); }
        }
        if (best == float.MaxValue) return false;
        distance = best;
        return true;
    }

    private static bool Slab(float p, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return p >= lo && p <= hi;
        float inv = 1f / d;
        float ta = (lo - p) * inv, tb = (hi - p) * inv;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
    }

    /// <summary>Cells of a square grid a ray segment crosses, in order (2D digital differential analyser).</summary>
    private struct GridWalk
    {
        private int ix, iz;
        private readonly int stepX, stepZ, n;
        private float tMaxX, tMaxZ;
        private readonly float tDeltaX, tDeltaZ, tEnd;
        private float t;
        private bool done;

        public GridWalk(float px, float pz, float dx, float dz, float cell, int n, float tStart, float tEnd)
        {
            this.n = n; this.tEnd = tEnd; t = tStart; done = false;
            float sx = px + dx * tStart, sz = pz + dz * tStart;
            ix = Math.Clamp((int)MathF.Floor(sx / cell), 0, n - 1);
            iz = Math.Clamp((int)MathF.Floor(sz / cell), 0, n - 1);
            stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
            stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
            tDeltaX = stepX != 0 ? cell / MathF.Abs(dx) : float.PositiveInfinity;
            tDeltaZ = stepZ != 0 ? cell / MathF.Abs(dz) : float.PositiveInfinity;
            tMaxX = stepX > 0 ? ((ix + 1) * cell - px) / dx : stepX < 0 ? (ix * cell - px) / dx : float.PositiveInfinity;
            tMaxZ = stepZ > 0 ? ((iz + 1) * cell - pz) / dz : stepZ < 0 ? (iz * cell - pz) / dz : float.PositiveInfinity;
        }

        public bool Next(out int cx, out int cz, out float t0, out float t1)
        {
            cx = ix; cz = iz; t0 = t; t1 = tEnd;
            if (done || ix < 0 || iz < 0 || ix >= n || iz >= n) return false;
            if (tMaxX < tMaxZ)
            {
                t1 = MathF.Min(tMaxX, tEnd);
                t = tMaxX; tMaxX += tDeltaX; ix += stepX;
            }
            else
            {
                t1 = MathF.Min(tMaxZ, tEnd);
                t = tMaxZ; tMaxZ += tDeltaZ; iz += stepZ;
            }
            if (t >= tEnd) done = true;
            return true;
        }
    }
}
