/*
 * Answers where a single ray first meets a single shape, as a distance in multiples of the
 * direction's length. The methods hold no state; Capsule builds on Sphere for its round ends and
 * on DistanceSqToSegment to reject origins inside it. Sphere and Capsule leave the direction's
 * squared length out of their quadratics, so a direction that isn't unit length gives wrong
 * distances there. Only Aabb takes a maximum distance, so callers of the other tests compare t
 * with their own range. Read t only after a true result, since a miss can leave a negative value
 * in it.
 */
using System.Numerics;

namespace Timberline.Core.Physics;

/// <summary>Exact ray tests of the collider shapes. Rays starting inside a solid shape do not hit it.</summary>
internal static class ShapeRays
{
    /// <summary>Entry distance of a ray into an axis-aligned box, within [0, maxT].</summary>
    public static bool Aabb(Vector3 o, Vector3 invDir, Vector3 min, Vector3 max, float maxT, out float tNear)
    {
        var ta = (min - o) * invDir;
        var tb = (max - o) * invDir;
        var lo = Vector3.Min(ta, tb);
        var hi = Vector3.Max(ta, tb);
        // The 0 makes an origin inside the box a hit at distance 0, unlike the solid shapes below.
        tNear = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tFar = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return tNear <= tFar;
    }

    /// <summary>A box centred at <paramref name="c"/> with half sizes <paramref name="h"/>, in the ray's space.</summary>
    public static bool Box(Vector3 o, Vector3 d, Vector3 c, Vector3 h, out float t, out Vector3 normal)
    {
        t = 0; normal = Vector3.Zero;
        var lo = c - h; var hi = c + h;
        // Strict comparisons leave an origin on a face outside, so a ray heading inward from there
        // hits at t = 0.
        if (o.X > lo.X && o.X < hi.X && o.Y > lo.Y && o.Y < hi.Y && o.Z > lo.Z && o.Z < hi.Z) return false;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float li = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float hiI = i == 0 ? hi.X : i == 1 ? hi.Y : hi.Z;
            // Dividing by a near-zero component is avoided; such a ray stays between these two
            // faces or never gets there.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < li || oi > hiI) return false;
                continue;
            }
            float ta = (li - oi) / di, tb = (hiI - oi) / di;
            // The entry face's normal opposes the motion. With faces at 1 and 3, origin 5 and
            // direction -1, the distances 4 and 2 swap, giving entry at 2 and sign +1.
            float s = -1;
            if (ta > tb) { (ta, tb) = (tb, ta); s = 1; }
            if (ta > tNear) { tNear = ta; axis = i; sign = s; }
            if (tb < tFar) tFar = tb;
            if (tNear > tFar) return false;
        }
        if (axis < 0 || tNear < 0) return false;
        t = tNear;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    /// <summary><paramref name="d"/> normalised.</summary>
    public static bool Sphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var oc = o - c;
        float c2 = oc.LengthSquared() - r * r;
        if (c2 <= 0) return false;
        float b = Vector3.Dot(oc, d);
        // From outside, moving away from the centre puts both roots behind the origin.
        if (b > 0) return false;
        float disc = b * b - c2;
        if (disc < 0) return false;
        // The smaller root is the entry: 5 from the centre with r = 2, aimed at it, c2 = 21, b =
        // -5, disc = 4 and t = 3.
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    /// <summary>Capsule of segment a..b and radius r; <paramref name="d"/> normalised.</summary>
    public static bool Capsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = 0; normal = Vector3.Zero;
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        if (DistanceSqToSegment(o, a, ba, baba) <= r * r) return false;
        float best = float.MaxValue;
        if (baba > 1e-12f)
        {
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            // Terms are scaled by baba to avoid normalising the axis; qa nears 0 for a ray
            // parallel to it, which can only enter through an end.
            float qa = baba - bard * bard, qb = baba * rdoa - baoa * bard, qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (qa > 1e-12f && h >= 0)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                // Position along the axis times baba, so 0 to baba spans the straight side.
                float y = baoa + tc * bard;
                if (tc >= 0 && y > 0 && y < baba) best = tc;
            }
        }
        if (Sphere(o, d, a, r, out float ts) && ts < best) best = ts;
        if (Sphere(o, d, b, r, out ts) && ts < best) best = ts;
        if (best == float.MaxValue) return false;
        t = best;
        var p = o + d * t;
        float k = baba > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ba) / baba, 0f, 1f) : 0f;
        normal = Vector3.Normalize(p - (a + ba * k));
        return true;
    }

    private static float DistanceSqToSegment(Vector3 p, Vector3 a, Vector3 ba, float baba)
    {
        float k = baba > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ba) / baba, 0f, 1f) : 0f;
        return (p - (a + ba * k)).LengthSquared();
    }

    /// <summary>Two-sided triangle test (Möller–Trumbore); t along the (not necessarily normalised) direction.</summary>
    public static bool Triangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, out float t)
    {
        t = 0;
        var e1 = v1 - v0; var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Rejects rays parallel to the plane and triangles without area; Abs keeps both windings.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - v0;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}
