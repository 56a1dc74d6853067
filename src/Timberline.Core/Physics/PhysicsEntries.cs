using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Timberline.Core.Render;

namespace Timberline.Core.Physics;

internal enum SimMode { None, Static, Owned }

/// <summary>What a collider's shape depends on besides its node's transform; a change rebuilds the shape.</summary>
internal readonly record struct ShapeKey(int Kind, Vector3 Center, Vector3 Dims, int Direction, Mesh? Mesh, int MeshVersion, Vector3 Scale)
{
    public static ShapeKey Of(Collider c) => Params(c) with { Scale = c.Node.LossyScale };

    /// <summary>The collider's own parameters (a scale change moves the node's transform version instead).</summary>
    public static ShapeKey Params(Collider c)
    {
        var scale = Vector3.Zero;
        return c switch
        {
            BoxCollider b => new ShapeKey(1, c.Center, b.Size, 0, null, 0, scale),
            SphereCollider s => new ShapeKey(2, c.Center, new Vector3(s.Radius, 0, 0), 0, null, 0, scale),
            CapsuleCollider k => new ShapeKey(3, c.Center, new Vector3(k.Radius, k.Height, 0), k.Direction, null, 0, scale),
            MeshCollider m => new ShapeKey(4, c.Center, Vector3.Zero, 0, m.Mesh, m.Mesh?.Version ?? 0, scale),
            _ => default,
        };
    }
}

/// <summary>A collider as the world keeps it: cached world geometry for rays, and its place in the simulation.</summary>
internal sealed class ColliderEntry
{
    public ColliderEntry(Collider collider, int id, TerrainEntry? terrain = null)
    {
        Collider = collider; Id = id; Terrain = terrain; Node = collider.Node;
    }

    public readonly Collider Collider;
    public readonly Scenes.SceneNode Node;
    public readonly int Id;
    public readonly TerrainEntry? Terrain;
    public bool Removed;
    public bool Faulted;

    // Ray geometry, refreshed when the node moved or the shape changed.
    public int CachedVersion = int.MinValue;
    public ShapeKey CachedKey;
    public bool HasGeometry;
    public Matrix4x4 Inverse;
    public Vector3 Min, Max;
    public Vector3 A, B, BoxCenter, BoxHalf;
    public float Radius;

    /// <summary>True while the collider's own parameters are those the cached geometry was made from.</summary>
    public bool ParamsUnchanged()
    {
        ref readonly var k = ref CachedKey;
        var c = Collider;
        if (c.Center != k.Center) return false;
        return c switch
        {
            BoxCollider b => k.Kind == 1 && b.Size == k.Dims,
            SphereCollider sp => k.Kind == 2 && sp.Radius == k.Dims.X,
            CapsuleCollider cp => k.Kind == 3 && cp.Radius == k.Dims.X && cp.Height == k.Dims.Y && cp.Direction == k.Direction,
            MeshCollider m => k.Kind == 4 && ReferenceEquals(m.Mesh, k.Mesh) && (m.Mesh?.Version ?? 0) == k.MeshVersion,
            _ => false,
        };
    }

    // Simulation.
    public SimMode Mode;
    public BodyEntry? Owner;
    public BodyEntry? TriggerOwner;
    public ShapeKey SimKey;
    public RigidBody? StaticBody;
    public int StaticVersion = int.MinValue;

    // Overlap tests of triggers.
    public RigidBodyShape? QueryShape;
    public ShapeKey QueryKey;
}

internal sealed class BodyEntry
{
    public BodyEntry(PhysicsBody body, int id) { Body = body; Id = id; }

    public readonly PhysicsBody Body;
    public readonly int Id;
    public RigidBody? Jitter;
    public bool Faulted;
    public bool ShapesDirty = true;
    public int WrittenVersion = int.MinValue;
    public Vector3 WrittenVelocity, WrittenAngular;
    public Vector3 VelocityBeforeStep;
    public float AppliedMass = -1f;
    public float AppliedDrag = -1f, AppliedAngularDrag = -1f, AppliedStep = -1f;
}

internal sealed class TerrainEntry
{
    public TerrainEntry(Terrain terrain) => Terrain = terrain;

    public readonly Terrain Terrain;
    public ColliderEntry Entry = null!;
    public readonly Dictionary<int, TerrainCell> Cells = new();
    public readonly List<TerrainCell> CellList = new();
    public int Stamp;
    public int FieldVersion = -1;
    public RigidBody? Body;
    public Vector3 Origin;
    public float Size;
}

internal sealed class TerrainCell
{
    public int Key;
    public int Stamp;
    public RigidBodyShape Shape = null!;
}

/// <summary>Conversions between System.Numerics and Jitter2's math types.</summary>
internal static class JitterMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear part of a row-vector matrix as Jitter's column-vector matrix.</summary>
    public static JMatrix Linear(Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);
}
