/*
 * Collects coloured triangles in three parallel lists and copies them into a Mesh on Build.
 * Primitives work out their corners in the builder's current frame and hand them to TriOut or
 * TriFacing, which pick the winding; Tri then applies Transform, computes the flat normal and
 * stores the result. Transform is therefore read as each triangle is added, and changing it later
 * does not move what is already stored. Winding is chosen before Transform is applied, so a
 * mirroring matrix would turn the surfaces inside out. Icosphere supplies the shared unit spheres
 * that Blob displaces.
 */
using System.Numerics;
using Timberline.Core.Render;

namespace Timberline.Game.Content.Meshes;

/// <summary>
/// Accumulates flat-shaded, vertex-coloured triangles from primitives, each placed by a matrix,
/// and bakes them into one <see cref="Mesh"/> (one draw call). Front faces wind so that
/// Cross(b - a, c - a) points out of the surface.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The three lists grow in step, one entry per corner, and entries 3k to 3k+2 form triangle k.
    /// Corners are not shared between triangles, since each triangle needs its own normal for flat
    /// shading.
    /// </summary>
    private readonly List<Vector3> pos = new();
    private readonly List<Vector3> nrm = new();
    private readonly List<uint> col = new();

    /// <summary>Placement applied to every primitive added after it is set.</summary>
    public Matrix4x4 Transform = Matrix4x4.Identity;

    /// <summary>
    /// Degenerate triangles are dropped on entry, so this can be lower than the number of calls to
    /// Tri.
    /// </summary>
    public int TriangleCount => pos.Count / 3;

    /// <summary>One flat triangle, given in the builder's current frame.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, Transform); b = Vector3.Transform(b, Transform); c = Vector3.Transform(c, Transform);
        TriWorld(a, b, c, color);
    }

    /// <summary>A flat triangle with a colour per corner (grass blades darker at the root).</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        // Corners are moved first and the normal is taken from the moved corners, which keeps it
        // correct under uneven scaling.
        a = Vector3.Transform(a, Transform); b = Vector3.Transform(b, Transform); c = Vector3.Transform(c, Transform);
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f) return;
        n /= len;
        pos.Add(a); pos.Add(b); pos.Add(c);
        nrm.Add(n); nrm.Add(n); nrm.Add(n);
        col.Add(ca.ToRgba32()); col.Add(cb.ToRgba32()); col.Add(cc.ToRgba32());
    }

    private void TriWorld(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        // The cross product's length is twice the triangle's area. A triangle with practically no
        // area has no usable normal, so it is dropped before the division.
        if (len < 1e-12f) return;
        n /= len;
        pos.Add(a); pos.Add(b); pos.Add(c);
        nrm.Add(n); nrm.Add(n); nrm.Add(n);
        uint packed = color.ToRgba32();
        col.Add(packed); col.Add(packed); col.Add(packed);
    }

    /// <summary>A triangle turned so that its front faces away from <paramref name="inside"/>.</summary>
    public void TriOut(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
    {
        // The normal is compared with the direction from inside to the triangle's middle, and b
        // and c are swapped when they disagree. With inside at the origin, (0,0,1), (1,0,1),
        // (0,1,1) has normal (0,0,1) and stays; with the last two exchanged the dot product is -1
        // and they are swapped back. The inside point must be in the same frame as the corners.
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) Tri(a, c, b, color); else Tri(a, b, c, color);
    }

    /// <summary>A triangle turned so its front faces along <paramref name="facing"/>.</summary>
    public void TriFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, facing) < 0) Tri(a, c, b, color); else Tri(a, b, c, color);
    }

    /// <summary>
    /// Corners must follow the outline in either direction, because the quad is split along a-c.
    /// Each half is turned on its own, so the direction does not matter.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color color)
    {
        TriOut(a, b, c, inside, color);
        TriOut(a, c, d, inside, color);
    }

    /// <summary>Both faces of a thin card (leaves, grass blades, ears seen edge-on).</summary>
    public void TwoSided(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Tri(a, b, c, color);
        Tri(a, c, b, color);
    }

    // ---- primitives (all in the builder's current frame) ----

    /// <summary>An axis-aligned box of the given centre and size.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, float taperTop = 1f)
    {
        var h = size * 0.5f;
        // Takes signs of -1 or 1 and returns a corner. The taper narrows x and z at the top: half
        // size (1,2,1) with taperTop 0.5 puts a top corner at (0.5,2,0.5) from the centre. At 0
        // the top shrinks to a point and the collapsed triangles are dropped by TriWorld.
        Vector3 P(float x, float y, float z)
        {
            float k = y > 0 ? taperTop : 1f;
            return center + new Vector3(x * h.X * k, y * h.Y, z * h.Z * k);
        }
        var c0 = P(-1, -1, -1); var c1 = P(1, -1, -1); var c2 = P(1, -1, 1); var c3 = P(-1, -1, 1);
        var c4 = P(-1, 1, -1); var c5 = P(1, 1, -1); var c6 = P(1, 1, 1); var c7 = P(-1, 1, 1);
        // Bottom and sides are slightly darker than the top, so the faces stay distinguishable
        // even without strong lighting.
        Quad(c0, c1, c2, c3, center, color * 0.92f);
        Quad(c4, c5, c6, c7, center, color);
        Quad(c0, c1, c5, c4, center, color * 0.96f);
        Quad(c3, c2, c6, c7, center, color * 0.96f);
        Quad(c0, c3, c7, c4, center, color * 0.94f);
        Quad(c1, c2, c6, c5, center, color * 0.94f);
    }

    /// <summary>A box from <paramref name="a"/> to <paramref name="b"/> with a cross-section of width x height.</summary>
    public void Beam(Vector3 a, Vector3 b, float width, float height, Color color)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f) return;
        var f = axis / len;
        // A nearly vertical axis is almost parallel to Y and would give a cross product near zero,
        // so Z is the helper there.
        var up = MathF.Abs(f.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        // The rows are the directions that the box's x, y and z axes take: width along r, height
        // along u, length along f. As r cross u equals f, this is a pure rotation and keeps the
        // winding.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        var saved = Transform;
        // With row vectors the leftmost matrix applies first: turn the box, move it to the middle
        // of the beam, then apply the caller's frame, which is restored afterwards.
        Transform = m * Matrix4x4.CreateTranslation((a + b) * 0.5f) * saved;
        Box(Vector3.Zero, new Vector3(width, height, len), color);
        Transform = saved;
    }

    /// <summary>A low-poly ellipsoid (UV sphere with few rings), optionally with a colour per vertex height.</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, Color color, int segments = 8, int rings = 5, Func<Vector3, Color>? shade = null, Func<Vector3, Vector3>? deform = null)
    {
        var grid = new Vector3[rings + 1, segments];
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            for (int j = 0; j < segments; j++)
            {
                float th = 2 * MathF.PI * j / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                // Deform sees the point on the unit sphere before the radii scale it. Faces are
                // still turned away from center, so the deformed shape must remain visible from
                // there in all directions.
                if (deform is not null) unit = deform(unit);
                grid[i, j] = center + unit * radii;
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int j1 = (j + 1) % segments;
                var a = grid[i, j]; var b = grid[i, j1]; var c = grid[i + 1, j1]; var d = grid[i + 1, j];
                // The shade function is asked once per triangle, with the triangle's middle
                // relative to center and already scaled by the radii.
                var ca = shade is null ? color : shade((a + b + c) / 3f - center);
                var cb = shade is null ? color : shade((a + c + d) / 3f - center);
                // The first and last rings are the poles, where all points coincide, so one
                // triangle of each quad there has no area and is skipped. The defaults of 8
                // segments and 5 rings give 64 triangles.
                if (i > 0) TriOut(a, b, c, center, ca);
                if (i < rings - 1) TriOut(a, c, d, center, cb);
            }
    }

    /// <summary>A frustum (cylinder or cone when r1 is 0) between two points, capped.</summary>
    public void Frustum(Vector3 a, Vector3 b, float r0, float r1, Color color, int segments = 6, bool caps = true, Color? capColor = null)
    {
        Lathe(a, b, new[] { new Vector2(0, r0), new Vector2(1, r1) }, color, segments, caps, capColor);
    }

    /// <summary>A body of revolution around the axis a→b: profile points (t along the axis 0..1, radius).</summary>
    public void Lathe(Vector3 a, Vector3 b, IReadOnlyList<Vector2> profile, Color color, int segments = 8, bool caps = true, Color? capColor = null, float squashX = 1f)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f) return;
        var f = axis / len;
        var up = MathF.Abs(f.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var rings = new Vector3[profile.Count, segments];
        var centers = new Vector3[profile.Count];
        for (int i = 0; i < profile.Count; i++)
        {
            centers[i] = a + axis * profile[i].X;
            for (int j = 0; j < segments; j++)
            {
                // The half step puts flat sides, not edges, on the r and u axes when there are
                // four segments: the corners fall at 45, 135, 225 and 315 degrees.
                float th = 2 * MathF.PI * (j + 0.5f) / segments;
                rings[i, j] = centers[i] + (r * MathF.Cos(th) * squashX + u * MathF.Sin(th)) * profile[i].Y;
            }
        }
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var mid = (centers[i] + centers[i + 1]) * 0.5f;
            for (int j = 0; j < segments; j++)
            {
                int j1 = (j + 1) % segments;
                var p0 = rings[i, j]; var p1 = rings[i, j1]; var p2 = rings[i + 1, j1]; var p3 = rings[i + 1, j];
                // The reference point is on the axis level with the triangle's middle, so the
                // outward test is purely radial and works for cones and bulges too.
                var ax = Vector3.Dot(((p0 + p1 + p2) / 3f) - a, f);
                var inside = a + f * ax;
                // A ring of zero radius is a single point, and the triangle with two corners on it
                // is skipped. A six-sided cone thus has 6 side triangles, plus 6 for its base cap.
                if (profile[i].Y > 1e-5f) TriOut(p0, p1, p2, inside, color);
                ax = Vector3.Dot(((p0 + p2 + p3) / 3f) - a, f);
                inside = a + f * ax;
                if (profile[i + 1].Y > 1e-5f) TriOut(p0, p2, p3, inside, color);
            }
            _ = mid;
        }
        if (!caps) return;
        var cc = capColor ?? color * 0.9f;
        int last = profile.Count - 1;
        // Caps are fans around the axis point, and an end that closes to a point needs none. The
        // start faces -f and the end f, which relies on the profile running from a towards b.
        if (profile[0].Y > 1e-5f)
            for (int j = 0; j < segments; j++) TriFacing(centers[0], rings[0, j], rings[0, (j + 1) % segments], -f, cc);
        if (profile[last].Y > 1e-5f)
            for (int j = 0; j < segments; j++) TriFacing(centers[last], rings[last, j], rings[last, (j + 1) % segments], f, cc);
    }

    /// <summary>A tube along a path with a radius per path point (branches, tails, antlers, horns).</summary>
    public void Tube(IReadOnlyList<Vector3> path, IReadOnlyList<float> radii, Color color, int segments = 5)
    {
        if (path.Count < 2) return;
        var ringsPts = new Vector3[path.Count, segments];
        var prevR = Vector3.Zero;
        for (int i = 0; i < path.Count; i++)
        {
            // Inner points take their direction from both neighbours, so the ring there halves the
            // bend; the ends have one neighbour. Points used for a difference must not coincide,
            // or there is no direction to normalize.
            var t = i == 0 ? path[1] - path[0] : i == path.Count - 1 ? path[i] - path[i - 1] : path[i + 1] - path[i - 1];
            t = Vector3.Normalize(t);
            Vector3 rr;
            if (i == 0)
            {
                var up = MathF.Abs(t.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
                rr = Vector3.Normalize(Vector3.Cross(up, t));
            }
            else
            {
                // The previous ring's side vector is carried on with its part along t removed,
                // which keeps the tube from twisting between rings. For prevR (1,0,0) and t
                // (0.6,0,0.8) this leaves (0.64,0,-0.48), normalized to (0.8,0,-0.6).
                rr = prevR - t * Vector3.Dot(prevR, t);
                // If t runs along the old side vector nothing is left of it, so a new one is made;
                // the small x offset keeps the sum from vanishing when t is vertical.
                rr = rr.LengthSquared() < 1e-8f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t) + new Vector3(1e-3f, 0, 0)) : Vector3.Normalize(rr);
            }
            prevR = rr;
            var uu = Vector3.Cross(t, rr);
            for (int j = 0; j < segments; j++)
            {
                float th = 2 * MathF.PI * j / segments;
                ringsPts[i, j] = path[i] + (rr * MathF.Cos(th) + uu * MathF.Sin(th)) * radii[i];
            }
        }
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var inside = (path[i] + path[i + 1]) * 0.5f;
            for (int j = 0; j < segments; j++)
            {
                int j1 = (j + 1) % segments;
                if (radii[i] > 1e-5f) TriOut(ringsPts[i, j], ringsPts[i, j1], ringsPts[i + 1, j1], inside, color);
                if (radii[i + 1] > 1e-5f) TriOut(ringsPts[i, j], ringsPts[i + 1, j1], ringsPts[i + 1, j], inside, color);
            }
        }
        int l = path.Count - 1;
        // These point out of the tube at both ends. TriFacing looks at the sign alone, so they
        // need no normalizing.
        var dir0 = path[0] - path[1]; var dirL = path[l] - path[l - 1];
        if (radii[0] > 1e-5f) for (int j = 0; j < segments; j++) TriFacing(path[0], ringsPts[0, j], ringsPts[0, (j + 1) % segments], dir0, color);
        if (radii[l] > 1e-5f) for (int j = 0; j < segments; j++) TriFacing(path[l], ringsPts[l, j], ringsPts[l, (j + 1) % segments], dirL, color);
    }

    /// <summary>A flat outline (in x, y) extruded along z by depth, centred on z = 0 (stocks, magazines, blades).</summary>
    public void Extrude(IReadOnlyList<Vector2> outline, float depth, Color color, Color? sideColor = null)
    {
        int n = outline.Count;
        if (n < 3) return;
        float hz = depth * 0.5f;
        // This is the average of the outline's points, not the centre of its area, so points
        // crowded on one side pull it that way.
        var centroid = Vector2.Zero;
        foreach (var p in outline) centroid += p;
        centroid /= n;
        var sc = sideColor ?? color * 0.9f;
        // The outline is assumed star-shaped about its centroid, which holds for the shapes the kit draws.
        for (int i = 0; i < n; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % n];
            var c3 = new Vector3(centroid, 0);
            TriFacing(new Vector3(centroid, -hz), new Vector3(p, -hz), new Vector3(q, -hz), -Vector3.UnitZ, color);
            TriFacing(new Vector3(centroid, hz), new Vector3(p, hz), new Vector3(q, hz), Vector3.UnitZ, color);
            var a = new Vector3(p, -hz); var b = new Vector3(q, -hz); var c = new Vector3(q, hz); var d = new Vector3(p, hz);
            var edge = q - p;
            // A perpendicular to the edge, flipped if it points towards the centroid, so the
            // outline may run in either direction. Edge (0,2) gives (2,0), right for a side at x =
            // 1; run backwards it gives (-2,0) and is flipped.
            var outward = new Vector3(edge.Y, -edge.X, 0);
            if (Vector2.Dot(new Vector2(outward.X, outward.Y), (p + q) * 0.5f - centroid) < 0) outward = -outward;
            TriFacing(a, b, c, outward, sc);
            TriFacing(a, c, d, outward, sc);
            _ = c3;
        }
    }

    /// <summary>A noise-displaced icosphere: rocks, boulders, leaf clumps.</summary>
    public void Blob(Vector3 center, Vector3 radii, int seed, float roughness, Func<Vector3, Color> shade, int subdivisions = 1)
    {
        var (verts, faces) = Icosphere.Get(subdivisions);
        var displaced = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            // Moves a noise value from 0..1 to -1..1 and scales it by roughness: 0.75 with
            // roughness 0.2 gives k = 1.1. Faces share the displaced corners, so no gaps open
            // between them.
            float k = 1f + roughness * (Noise.Value3(v * 1.7f, seed) * 2f - 1f);
            displaced[i] = center + v * radii * k;
        }
        foreach (var (a, b, c) in faces)
        {
            var pa = displaced[a]; var pb = displaced[b]; var pc = displaced[c];
            // Shade gets the middle of the undisplaced unit face, so colours depend on direction
            // and not on size or roughness.
            var mid = (verts[a] + verts[b] + verts[c]) / 3f;
            TriOut(pa, pb, pc, center, shade(mid));
        }
    }

    /// <summary>Appends another builder's triangles (already placed) with this builder's transform.</summary>
    public void Append(MeshBuilder other)
    {
        // The other builder's own Transform is already in its corners and is not applied again. It
        // must be a different builder, because the loop reads its live count while this one grows.
        for (int i = 0; i < other.pos.Count; i += 3)
        {
            var a = Vector3.Transform(other.pos[i], Transform);
            var b = Vector3.Transform(other.pos[i + 1], Transform);
            var c = Vector3.Transform(other.pos[i + 2], Transform);
            var n = Vector3.Cross(b - a, c - a);
            // The squared length is tested, so 1e-24 matches the 1e-12 limit used for single
            // triangles.
            if (n.LengthSquared() < 1e-24f) continue;
            n = Vector3.Normalize(n);
            pos.Add(a); pos.Add(b); pos.Add(c);
            nrm.Add(n); nrm.Add(n); nrm.Add(n);
            col.Add(other.col[i]); col.Add(other.col[i + 1]); col.Add(other.col[i + 2]);
        }
    }

    public Mesh Build(string name)
    {
        // The lists are copied, so the builder can take more triangles and build again without
        // touching this mesh's arrays.
        var m = new Mesh(name) { Positions = pos.ToArray(), Normals = nrm.ToArray(), Colors = col.ToArray() };
        return m.Finish();
    }

    /// <summary>A stable hash of a mesh's data (tests compare content built twice from one seed).</summary>
    public static ulong Hash(Mesh mesh)
    {
        ulong h = 1469598103934665603UL;
        // Xor then multiply with wrap-around, so the order of the data counts as well as its
        // values. Positions enter as raw float bits, so the smallest rounding difference changes
        // the hash; normals and the name are left out.
        void Mix(uint v) { h ^= v; h *= 1099511628211UL; }
        foreach (var p in mesh.Positions) { Mix(BitConverter.SingleToUInt32Bits(p.X)); Mix(BitConverter.SingleToUInt32Bits(p.Y)); Mix(BitConverter.SingleToUInt32Bits(p.Z)); }
        foreach (var c in mesh.Colors) Mix(c);
        foreach (var i in mesh.Indices) Mix((uint)i);
        return h;
    }
}

/// <summary>Cached unit icospheres.</summary>
internal static class Icosphere
{
    /// <summary>
    /// Callers receive the cached arrays themselves, so they must not write to them; Blob displaces
    /// into an array of its own.
    /// </summary>
    private static readonly Dictionary<int, (Vector3[], (int, int, int)[])> cache = new();

    public static (Vector3[] verts, (int a, int b, int c)[] faces) Get(int subdivisions)
    {
        // Held during building as well, so threads asking at once do not build the same sphere
        // twice or disturb the dictionary.
        lock (cache)
        {
            if (cache.TryGetValue(subdivisions, out var r)) return r;
            // The golden ratio, about 1.618, which places the twelve points below at the corners
            // of a regular icosahedron.
            float t = (1f + MathF.Sqrt(5f)) / 2f;
            var v = new List<Vector3>
            {
                new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
                new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
                new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
            };
            for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
            var f = new List<(int, int, int)>
            {
                (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
                (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
            };
            for (int s = 0; s < subdivisions; s++)
            {
                var mids = new Dictionary<(int, int), int>();
                int Mid(int a, int b)
                {
                    // Neighbouring faces walk their common edge in opposite directions. Sorting
                    // the indices gives both the same key, so they share one midpoint.
                    var key = a < b ? (a, b) : (b, a);
                    if (mids.TryGetValue(key, out int m)) return m;
                    v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
                    mids[key] = v.Count - 1;
                    return v.Count - 1;
                }
                var nf = new List<(int, int, int)>();
                foreach (var (a, b, c) in f)
                {
                    int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                    // Three corner triangles and a middle one, all wound like the parent. Old
                    // vertices keep their indices, so 12 points and 20 faces become 42 and 80
                    // after one pass, and 162 and 320 after two.
                    nf.Add((a, ab, ca)); nf.Add((b, bc, ab)); nf.Add((c, ca, bc)); nf.Add((ab, bc, ca));
                }
                f = nf;
            }
            r = (v.ToArray(), f.ToArray());
            cache[subdivisions] = r;
            return r;
        }
    }
}
