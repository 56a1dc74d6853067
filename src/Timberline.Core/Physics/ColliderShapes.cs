using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Timberline.Core.Physics.JitterMath;

namespace Timberline.Core.Physics;

/// <summary>Jitter2 shapes of a collider, placed by a matrix from the collider's node space.</summary>
internal static class ColliderShapes
{
    private const float MinSize = 1e-3f;

    /// <param name="toFrame">Collider node space (unscaled local units) to the body's frame.</param>
    /// <param name="forBody">Meshes on a moving body become their convex hull; static meshes keep their triangles.</param>
    public static List<RigidBodyShape> Build(Collider c, Matrix4x4 toFrame, bool forBody)
    {
        var list = new List<RigidBodyShape>(1);
        switch (c)
        {
            case BoxCollider b:
            {
                var s = Vector3.Abs(b.Size);
                list.Add(Place(new BoxShape(MathF.Max(s.X, MinSize), MathF.Max(s.Y, MinSize), MathF.Max(s.Z, MinSize)), Matrix4x4.CreateTranslation(c.Center) * toFrame));
                break;
            }
            case SphereCollider s:
                list.Add(Place(new SphereShape(MathF.Max(MathF.Abs(s.Radius), MinSize)), Matrix4x4.CreateTranslation(c.Center) * toFrame));
                break;
            case CapsuleCollider k:
            {
                float r = MathF.Max(MathF.Abs(k.Radius), MinSize);
                float len = MathF.Max(k.Height - 2f * r, 0f);
                list.Add(Place(new CapsuleShape(r, len), AxisRotation(k.Direction) * Matrix4x4.CreateTranslation(c.Center) * toFrame));
                break;
            }
            case MeshCollider m when m.Mesh is { Positions.Length: >= 3 } mesh:
            {
                var full = Matrix4x4.CreateTranslation(c.Center) * toFrame;
                var verts = new JVector[mesh.Positions.Length];
                for (int i = 0; i < verts.Length; i++) verts[i] = J(Vector3.Transform(mesh.Positions[i], full));
                if (forBody)
                {
                    list.Add(new PointCloudShape(verts));
                    break;
                }
                var idx = mesh.Indices.Length > 0 ? mesh.Indices : Enumerable.Range(0, mesh.Positions.Length / 3 * 3).ToArray();
                try
                {
                    var tm = TriangleMesh.Create<JVector>(verts, idx, true);
                    list.AddRange(TriangleShape.CreateAllShapes(tm));
                }
                catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
                {
                    // A mesh of nothing but slivers: no contact shape, rays still test it.
                }
                break;
            }
        }
        return list;
    }

    private static bool NearlyIdentity(Matrix4x4 m)
    {
        const float e = 1e-5f;
        return MathF.Abs(m.M11 - 1) < e && MathF.Abs(m.M22 - 1) < e && MathF.Abs(m.M33 - 1) < e
            && MathF.Abs(m.M12) < e && MathF.Abs(m.M13) < e && MathF.Abs(m.M21) < e && MathF.Abs(m.M23) < e && MathF.Abs(m.M31) < e && MathF.Abs(m.M32) < e
            && MathF.Abs(m.M41) < e && MathF.Abs(m.M42) < e && MathF.Abs(m.M43) < e;
    }

    /// <summary>Turns Jitter's Y-axis capsule onto the collider's axis (0 = X, 1 = Y, 2 = Z).</summary>
    public static Matrix4x4 AxisRotation(int direction) => direction switch
    {
        0 => Matrix4x4.CreateRotationZ(-MathF.PI / 2f),
        2 => Matrix4x4.CreateRotationX(MathF.PI / 2f),
        _ => Matrix4x4.Identity,
    };

    private static RigidBodyShape Place(RigidBodyShape shape, Matrix4x4 m)
    {
        // A shape at its body's origin (up to rounding) needs no wrapper, which keeps contact tests cheaper.
        if (NearlyIdentity(m)) return shape;
        var t = J(m.Translation);
        var lin = Linear(m);
        return new TransformedShape(shape, t, lin);
    }
}
