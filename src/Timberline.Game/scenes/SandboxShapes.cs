/*
 * Builds box, sphere and cylinder meshes around the origin or the y axis, each in one flat colour.
 * Each builder fills parallel lists of positions and normals plus a list of triangle indices, then
 * hands them to Finish. Winding is corrected triangle by triangle, or face by face for the box, by
 * comparing a cross product with the outward direction, so builders needn't list corners in a set
 * order.
 */
using System.Numerics;
using Timberline.Core.Render;

namespace Timberline.Game.Scenes;

/// <summary>Simple lit shapes for the sandbox (front faces wind clockwise seen from outside).</summary>
internal static class SandboxShapes
{
    /// <summary>
    /// Each face gets four corners of its own, 24 in all, because shared corners couldn't carry a
    /// separate flat normal for each face.
    /// </summary>
    public static Mesh Box(Vector3 size, Color color)
    {
        var h = size / 2;
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var idx = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners c0..c3 go clockwise seen from outside: cross(c1 - c0, c2 - c0) points along n.
            int b = pos.Count;
            // Abs keeps the half-size positive for the negative faces, so the sign comes from n
            // alone. For size (1.5, 3, 1.5), the -X face is centred at (-0.75, 0, 0).
            var c = n * Vector3.Dot(Vector3.Abs(n), h);
            var du = u * Vector3.Dot(u, h); var dv = v * Vector3.Dot(v, h);
            pos.Add(c - du - dv); pos.Add(c - du + dv); pos.Add(c + du + dv); pos.Add(c + du - dv);
            for (int i = 0; i < 4; i++) nor.Add(n);
            var e = Vector3.Cross(pos[b + 1] - pos[b], pos[b + 2] - pos[b]);
            // Opposite faces are given the same u and v, so their corners wind the same way and
            // one of each pair needs its triangles flipped.
            if (Vector3.Dot(e, n) >= 0) idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            else idx.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ); Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ); Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY); Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return Finish("box", pos, nor, idx, color);
    }

    /// <summary>
    /// Rows run from the top pole to the bottom one. The first column is repeated at the end, so
    /// the last segment can use a + 1 without wrapping; 14 rings and 24 segments give 15 * 25 = 375
    /// vertices.
    /// </summary>
    public static Mesh Sphere(float radius, int rings, int segments, Color color)
    {
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                pos.Add(n * radius); nor.Add(n);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                // Next to a pole, one triangle of each pair collapses to almost no area; the other
                // closes the surface.
                Tri(pos, idx, a, b, a + 1); Tri(pos, idx, a + 1, b, b + 1);
            }
        return Finish("sphere", pos, nor, idx, color);
    }

    /// <summary>A cone or cylinder standing on y = 0 (top radius 0 makes a cone).</summary>
    public static Mesh Cylinder(float bottom, float top, float height, int segments, Color color, float y0 = 0)
    {
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var idx = new List<int>();
        // Tilts the normals upward as the side narrows: the tree crown gives 1.6 / 4.5, about
        // 0.36, and a straight cylinder gives 0. Height must not be zero.
        float slope = (bottom - top) / height;
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            var n = Vector3.Normalize(d + new Vector3(0, slope, 0));
            // Vertices go in as bottom and top pairs, so even indices are bottom and odd ones top,
            // as the loop below expects. Only the side is built, with no end caps.
            pos.Add(d * bottom + new Vector3(0, y0, 0)); nor.Add(n);
            pos.Add(d * top + new Vector3(0, y0 + height, 0)); nor.Add(n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            Tri(pos, idx, a, a + 1, a + 3, outward: true); Tri(pos, idx, a, a + 3, a + 2, outward: true);
        }
        return Finish("cylinder", pos, nor, idx, color);
    }

    /// <summary>Adds a triangle, turning it so its front faces away from the shape's axis (or centre).</summary>
    private static void Tri(List<Vector3> pos, List<int> idx, int a, int b, int c, bool outward = false)
    {
        var centroid = (pos[a] + pos[b] + pos[c]) / 3;
        // Dropping y measures outward from the axis, so a cylinder raised by y0 isn't judged by
        // its height. A sphere is centred on the origin, so its whole centroid serves.
        var outDir = outward ? new Vector3(centroid.X, 0, centroid.Z) : centroid;
        var e = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (Vector3.Dot(e, outDir) >= 0) idx.AddRange(new[] { a, b, c });
        else idx.AddRange(new[] { a, c, b });
    }

    private static Mesh Finish(string name, List<Vector3> pos, List<Vector3> nor, List<int> idx, Color color)
    {
        uint c = color.ToRgba32();
        return new Mesh(name)
        {
            Positions = pos.ToArray(), Normals = nor.ToArray(), Indices = idx.ToArray(),
            Colors = Enumerable.Repeat(c, pos.Count).ToArray(),
        }.Finish();
    }
}
