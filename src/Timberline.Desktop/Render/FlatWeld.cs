using System.Numerics;
using CoreMesh = Timberline.Core.Render.Mesh;

namespace Timberline.Desktop.Render;

/// <summary>
/// Shares the corners of a flat-shaded triangle list. Corners are shared where place and colour
/// agree; every triangle keeps one corner of its own, its "last" corner, carrying its normal (GL
/// takes flat values from the last corner). Drawn with a flat program (colour blended across the
/// triangle, light from that corner) the look is unchanged, and the vertex stage runs about once per
/// triangle instead of three times.
/// </summary>
internal static class FlatWeld
{
    /// <summary>
    /// The shared-corner form of a plain triangle list whose triangles each have one normal; null for
    /// anything else (indexed, textured, or normals that differ across a triangle). Winding is kept;
    /// the corner carrying the triangle is put second, where the upload's winding flip (see
    /// <see cref="GlConvention.FlipWinding"/>) makes it last.
    /// </summary>
    public static CoreMesh? Shared(CoreMesh m)
    {
        var pos = m.Positions;
        var nrm = m.Normals;
        var col = m.Colors;
        if (m.Indices.Length != 0 || m.UVs.Length != 0 || pos.Length < 3 || pos.Length % 3 != 0) return null;
        bool coloured = col.Length == pos.Length;
        int tris = pos.Length / 3;
        for (int t = 0; t < tris; t++)
        {
            int i = t * 3;
            if (nrm[i] != nrm[i + 1] || nrm[i] != nrm[i + 2]) return null;
        }

        var outPos = new List<Vector3>(pos.Length / 2);
        var outNrm = new List<Vector3>(pos.Length / 2);
        var outCol = new List<uint>(pos.Length / 2);
        var claimed = new List<bool>(pos.Length / 2);
        // The vertices at one place in one colour, as a chain: the first in `first`, each one's successor in `next`.
        var first = new Dictionary<(Vector3, uint), int>(pos.Length / 2);
        var next = new List<int>(pos.Length / 2);
        var indices = new int[pos.Length];
        uint Colour(int i) => coloured ? col[i] : 0xFFFFFFFFu;

        int Add(Vector3 p, uint c, Vector3 n, bool claim)
        {
            int v = outPos.Count;
            outPos.Add(p); outNrm.Add(n); outCol.Add(c); claimed.Add(claim);
            next.Add(first.TryGetValue((p, c), out int head) ? head : -1);
            first[(p, c)] = v;
            return v;
        }

        for (int t = 0; t < tris; t++)
        {
            int i = t * 3;
            var n = nrm[i];
            // The carrying corner: a vertex here already carrying the same normal, else one carrying nothing yet.
            int corner = -1, vertex = -1;
            for (int k = 0; k < 3 && corner < 0; k++)
                if (first.TryGetValue((pos[i + k], Colour(i + k)), out int v))
                    for (; v >= 0; v = next[v])
                        if (claimed[v] && outNrm[v] == n) { corner = k; vertex = v; break; }
            for (int k = 0; k < 3 && corner < 0; k++)
                if (first.TryGetValue((pos[i + k], Colour(i + k)), out int v))
                    for (; v >= 0; v = next[v])
                        if (!claimed[v]) { claimed[v] = true; outNrm[v] = n; corner = k; vertex = v; break; }
            if (corner < 0) { corner = 0; vertex = Add(pos[i], Colour(i), n, true); }
            int k1 = (corner + 1) % 3, k2 = (corner + 2) % 3;
            int Any(int j) => first.TryGetValue((pos[j], Colour(j)), out int v) ? v : Add(pos[j], Colour(j), n, false);
            // (k2, corner, k1) is a rotation of (corner, k1, k2): the same winding, the carrier second.
            indices[i] = Any(i + k2);
            indices[i + 1] = vertex;
            indices[i + 2] = Any(i + k1);
        }
        return new CoreMesh(m.Name) { Positions = outPos.ToArray(), Normals = outNrm.ToArray(), Colors = outCol.ToArray(), Indices = indices }.Finish();
    }
}
