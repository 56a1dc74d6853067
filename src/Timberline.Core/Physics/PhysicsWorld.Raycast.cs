/*
 * Answers ray queries against the registered colliders and terrains. Both queries first pass
 * through Prepare, which rejects unusable rays and makes the direction unit length, then ask the
 * terrains, then scan rayMin and rayMax and run Exact only where the box test passes.
 * EnsureRayBounds has to come before that scan: it matches slot i to colliders[i] and, through
 * Refresh, fills the cached shape data that Exact reads. The bounds arrays and the hit list are
 * shared by calls on one world, so two queries must not overlap.
 */
using System.Numerics;
using Timberline.Core.Scenes;

namespace Timberline.Core.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list for RaycastAll, reused to save an allocation per call; distance and id are held
    /// beside the hit as sort keys.
    /// </summary>
    private readonly List<(float distance, int id, RaycastHit hit)> allHits = new();

    // World bounds of the colliders, side by side for the ray scan; made again when anything moved,
    // a collider came or went, or a new frame began (collider sizes set by code are seen from then).
    private Vector3[] rayMin = Array.Empty<Vector3>(), rayMax = Array.Empty<Vector3>();
    private int rayEpoch, rayFrame = -1;
    /// <summary>
    /// Starts true so the first ray builds the arrays. Anything that adds to or removes from
    /// colliders must set it, because a removal shifts the later indices.
    /// </summary>
    private bool rayListChanged = true;

    private void EnsureRayBounds()
    {
        int epoch = SceneNode.TransformEpoch, frame = Time.GameTime.FrameCount;
        if (!rayListChanged && epoch == rayEpoch && frame == rayFrame) return;
        int n = colliders.Count;
        if (rayMin.Length < n)
        {
            // At least doubles, so going from 100 to 101 colliders makes room for 200. Nothing is
            // copied over because the loop below refills slots 0 to n - 1, and the scans stop at
            // colliders.Count.
            int cap = Math.Max(n, rayMin.Length * 2);
            rayMin = new Vector3[cap]; rayMax = new Vector3[cap];
        }
        for (int i = 0; i < n; i++)
        {
            var e = colliders[i];
            bool ok = e.Node.TransformVersion == e.CachedVersion && e.ParamsUnchanged() ? e.HasGeometry : Refresh(e);
            // A collider without geometry keeps its slot, so the indices stay aligned, but gets an
            // inside-out box (min above max) that contains no point.
            if (ok) { rayMin[i] = e.Min; rayMax[i] = e.Max; }
            else { rayMin[i] = new Vector3(float.PositiveInfinity); rayMax[i] = new Vector3(float.NegativeInfinity); }
        }
        rayEpoch = epoch; rayFrame = frame; rayListChanged = false;
    }

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on a layer of the mask (bit n = layer n).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, uint layerMask)
    {
        hit = default;
        if (!Prepare(origin, ref direction, maxDistance)) return false;
        // Shrinks with each accepted hit and is passed on as the length limit, so things farther
        // away drop out at the cheap box test.
        float best = maxDistance;
        bool found = false;
        foreach (var te in terrains)
        {
            var t = te.Terrain;
            // Mask 5 (binary 101) lets layers 0 and 2 through. C# uses only the low five bits of
            // the shift count, so layers must stay within 0 to 31.
            if (((layerMask >> t.Node.Layer) & 1) == 0 || !t.IsActiveAndEnabled) continue;
            // With <= the later of two equal distances wins, so a collider exactly as far as the
            // terrain replaces it.
            if (t.Raycast(origin, direction, best, out float d, out var n) && d <= best)
            {
                best = d; found = true;
                hit = new RaycastHit(origin + direction * d, n, d, t.Collider, null);
            }
        }
        var inv = Inverse(direction);
        EnsureRayBounds();
        var lo = rayMin; var hi = rayMax;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!ShapeRays.Aabb(origin, inv, lo[i], hi[i], best, out _)) continue;
            var e = colliders[i];
            // Layer and enabled state are read live rather than cached with the bounds, so
            // changing them needs no rebuild.
            if (!Candidate(e, layerMask)) continue;
            // Exact knows nothing of the ray's length, hence the distance check here.
            if (Exact(e, origin, direction, out float d, out var n) && d <= best)
            {
                best = d; found = true;
                hit = new RaycastHit(origin + direction * d, n, d, e.Collider, e.Collider.AttachedBody);
            }
        }
        return found;
    }

    /// <summary>Every collider the ray meets within the length (one hit each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, uint layerMask)
    {
        if (!Prepare(origin, ref direction, maxDistance)) return Array.Empty<RaycastHit>();
        allHits.Clear();
        foreach (var te in terrains)
        {
            var t = te.Terrain;
            if (((layerMask >> t.Node.Layer) & 1) == 0 || !t.IsActiveAndEnabled) continue;
            if (t.Raycast(origin, direction, maxDistance, out float d, out var n))
                allHits.Add((d, te.Entry.Id, new RaycastHit(origin + direction * d, n, d, t.Collider, null)));
        }
        var inv = Inverse(direction);
        EnsureRayBounds();
        var lo = rayMin; var hi = rayMax;
        for (int i = 0; i < colliders.Count; i++)
        {
            // The full length is the limit throughout, since a near hit must not hide the ones
            // behind it.
            if (!ShapeRays.Aabb(origin, inv, lo[i], hi[i], maxDistance, out _)) continue;
            var e = colliders[i];
            if (!Candidate(e, layerMask)) continue;
            if (Exact(e, origin, direction, out float d, out var n) && d <= maxDistance)
                allHits.Add((d, e.Id, new RaycastHit(origin + direction * d, n, d, e.Collider, e.Collider.AttachedBody)));
        }
        if (allHits.Count == 0) return Array.Empty<RaycastHit>();
        // List.Sort is not stable, so equal distances are ordered by id, which puts the earlier
        // registered one first and keeps the result repeatable.
        allHits.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.id.CompareTo(b.id));
        var result = new RaycastHit[allHits.Count];
        for (int i = 0; i < result.Length; i++) result[i] = allHits[i].hit;
        // Emptied again so the list does not keep colliders and bodies alive until the next call.
        allHits.Clear();
        return result;
    }

    private static bool Prepare(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        // The negated comparison also rejects NaN, and one NaN or infinite coordinate makes the
        // sum non-finite. An infinite maxDistance is accepted.
        if (!(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        // With unit length, distances along the ray are world units: (0, 0, 4) becomes (0, 0, 1).
        direction /= len;
        return true;
    }

    /// <summary>
    /// Reciprocals for the box test: (0, 0.6, -0.8) gives (+infinity, 1.667, -1.25). Testing for
    /// zero first makes negative zero give positive infinity as well.
    /// </summary>
    private static Vector3 Inverse(Vector3 d) => new(
        d.X != 0 ? 1f / d.X : float.PositiveInfinity,
        d.Y != 0 ? 1f / d.Y : float.PositiveInfinity,
        d.Z != 0 ? 1f / d.Z : float.PositiveInfinity);

    private static bool Candidate(ColliderEntry e, uint layerMask) =>
        ((layerMask >> e.Node.Layer) & 1) != 0 && e.Collider.IsActiveAndEnabled;

    /// <summary>Brings a collider's world geometry up to date; false when it has none (no mesh, zero scale).</summary>
    private static bool Refresh(ColliderEntry e)
    {
        var c = e.Collider;
        var node = c.Node;
        var key = ShapeKey.Params(c);
        if (node.TransformVersion == e.CachedVersion && key == e.CachedKey) return e.HasGeometry;
        // Version and key are stored before the geometry is worked out, so a failure is remembered
        // too and not retried until the node or the parameters change.
        e.CachedVersion = node.TransformVersion;
        e.CachedKey = key;
        var scale = node.LossyScale;
        e.HasGeometry = false;
        var m = node.WorldMatrix;
        switch (c)
        {
            case BoxCollider b:
            {
                // A zero scale on any axis makes the matrix singular; the early return leaves
                // HasGeometry false.
                if (!Matrix4x4.Invert(m, out e.Inverse)) return false;
                e.BoxCenter = c.Center;
                e.BoxHalf = Vector3.Abs(b.Size) * 0.5f;
                SetBox(e, m, e.BoxCenter, e.BoxHalf);
                break;
            }
            case SphereCollider s:
            {
                var sc = Vector3.Abs(scale);
                e.A = Vector3.Transform(c.Center, m);
                // A sphere stays a sphere under uneven scale by taking the largest axis: radius
                // 0.5 at scale (1, 2, 3) becomes 1.5.
                e.Radius = MathF.Abs(s.Radius) * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z));
                e.Min = e.A - new Vector3(e.Radius); e.Max = e.A + new Vector3(e.Radius);
                break;
            }
            case CapsuleCollider k:
            {
                var sc = Vector3.Abs(scale);
                var axis = k.Direction == 0 ? Vector3.UnitX : k.Direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
                float along = k.Direction == 0 ? sc.X : k.Direction == 2 ? sc.Z : sc.Y;
                float across = k.Direction == 0 ? MathF.Max(sc.Y, sc.Z) : k.Direction == 2 ? MathF.Max(sc.X, sc.Y) : MathF.Max(sc.X, sc.Z);
                e.Radius = MathF.Abs(k.Radius) * across;
                // Height includes the round caps, so half is the distance from the centre to a
                // cap's centre. Height 2, radius 0.5 and a scale of 3 along the axis give 3 - 0.5
                // = 2.5; a capsule shorter than its caps clamps to 0 and acts as a sphere.
                float half = MathF.Max(k.Height * along * 0.5f - e.Radius, 0f);
                var center = Vector3.Transform(c.Center, m);
                var dir = Vector3.Transform(axis, node.Rotation);
                e.A = center - dir * half; e.B = center + dir * half;
                e.Min = Vector3.Min(e.A, e.B) - new Vector3(e.Radius);
                e.Max = Vector3.Max(e.A, e.B) + new Vector3(e.Radius);
                break;
            }
            case MeshCollider mc:
            {
                var mesh = mc.Mesh;
                if (mesh is null || mesh.Positions.Length < 3 || !Matrix4x4.Invert(m, out e.Inverse)) return false;
                var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
                foreach (var p in mesh.Positions) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
                // The mesh is shifted by the collider's centre here, and MeshRay subtracts the
                // same centre from the ray.
                e.BoxCenter = (lo + hi) * 0.5f + c.Center;
                e.BoxHalf = (hi - lo) * 0.5f;
                SetBox(e, m, e.BoxCenter, e.BoxHalf);
                break;
            }
            default:
                return false;
        }
        e.HasGeometry = true;
        return true;
    }

    private static void SetBox(ColliderEntry e, Matrix4x4 m, Vector3 center, Vector3 half)
    {
        var wc = Vector3.Transform(center, m);
        // Axis-aligned extents of a transformed box: each world axis sums the absolute share of
        // the three local half sizes. Half sizes of 1 turned 45 degrees about Y give 0.707 + 0.707
        // = 1.414 on X and Z, and 1 on Y.
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        e.Min = wc - ext; e.Max = wc + ext;
    }

    private static bool Exact(ColliderEntry e, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        switch (e.Collider)
        {
            case BoxCollider:
            {
                var lo = Vector3.Transform(o, e.Inverse);
                // Left unnormalised on purpose: t then means the same in both spaces. At scale 2 a
                // face 4 units away is 2 local units away, the local direction has length 0.5, and
                // t is still 4.
                var ld = Vector3.TransformNormal(d, e.Inverse);
                if (!ShapeRays.Box(lo, ld, e.BoxCenter, e.BoxHalf, out t, out var nl)) return false;
                normal = WorldNormal(nl, e.Inverse);
                return true;
            }
            case SphereCollider:
                if (!ShapeRays.Sphere(o, d, e.A, e.Radius, out t)) return false;
                normal = Vector3.Normalize(o + d * t - e.A);
                return true;
            case CapsuleCollider:
                return ShapeRays.Capsule(o, d, e.A, e.B, e.Radius, out t, out normal);
            case MeshCollider mc:
                return MeshRay(mc, e, o, d, out t, out normal);
        }
        t = 0;
        return false;
    }

    private static Vector3 WorldNormal(Vector3 local, Matrix4x4 inverse)
    {
        // Normals need the inverse transpose to stay perpendicular under uneven scale: at scale
        // (2, 1, 1), (0.707, 0.707, 0) becomes (0.447, 0.894, 0) once normalised. A zero-length
        // result falls back to straight up.
        var n = Vector3.TransformNormal(local, Matrix4x4.Transpose(inverse));
        float l = n.Length();
        return l > 1e-12f ? n / l : Vector3.UnitY;
    }

    private static bool MeshRay(MeshCollider mc, ColliderEntry e, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0; normal = Vector3.UnitY;
        var mesh = mc.Mesh!;
        var lo = Vector3.Transform(o, e.Inverse) - mc.Center;
        var ld = Vector3.TransformNormal(d, e.Inverse);
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        // Without indices the positions are read three at a time; leftovers that do not fill a
        // triangle are ignored.
        int tris = idx.Length > 0 ? idx.Length / 3 : pos.Length / 3;
        float best = float.MaxValue;
        Vector3 bestN = default;
        for (int i = 0; i < tris; i++)
        {
            int i0 = idx.Length > 0 ? idx[i * 3] : i * 3, i1 = idx.Length > 0 ? idx[i * 3 + 1] : i * 3 + 1, i2 = idx.Length > 0 ? idx[i * 3 + 2] : i * 3 + 2;
            // The cast turns negative indices into huge ones, so one comparison catches both ends,
            // and a bad triangle is skipped instead of throwing.
            if ((uint)i0 >= (uint)pos.Length || (uint)i1 >= (uint)pos.Length || (uint)i2 >= (uint)pos.Length) continue;
            if (ShapeRays.Triangle(lo, ld, pos[i0], pos[i1], pos[i2], out float ti) && ti < best)
            {
                best = ti;
                bestN = Vector3.Cross(pos[i1] - pos[i0], pos[i2] - pos[i0]);
            }
        }
        if (best == float.MaxValue) return false;
        t = best;
        // Turns the normal against the ray, so triangles can be hit from either side whatever
        // their winding.
        if (Vector3.Dot(bestN, ld) > 0) bestN = -bestN;
        normal = WorldNormal(bestN, e.Inverse);
        return true;
    }
}
