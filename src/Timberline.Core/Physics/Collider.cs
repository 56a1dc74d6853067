using System.Numerics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Core.Physics;

/// <summary>Base of every collider: enabled flag (the component's), trigger flag and a physics material name.</summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report enter and leave instead of blocking bodies.</summary>
    public bool IsTrigger;

    /// <summary>Surface kind ("Wood", "Rock", "Flesh", "Ground", "Water" ...), passed to trigger and hit handlers.</summary>
    public string MaterialName = "";

    /// <summary>Offset of the shape's centre in the node's local space.</summary>
    public Vector3 Center;

    /// <summary>The body this collider moves with (its own node's or the nearest parent's).</summary>
    public PhysicsBody? AttachedBody => Node?.GetComponentInParent<PhysicsBody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

/// <summary>A capsule along the node's local Y (0 = X, 1 = Y, 2 = Z in <see cref="Direction"/>).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;
}

public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;
}

/// <summary>
/// Stands for a terrain in hits and contacts (Node = the terrain's node, MaterialName = the terrain's).
/// The physics world makes one per terrain; it is not among the node's components.
/// </summary>
public sealed class TerrainCollider : Collider
{
    internal TerrainCollider(Terrain terrain)
    {
        Terrain = terrain;
        Node = terrain.Node;
        MaterialName = terrain.MaterialName;
        Awakened = true;
    }

    public Terrain Terrain { get; }
}

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>A node's rigid body. Bodies follow their nodes and nodes follow their bodies each physics step.</summary>
public sealed class PhysicsBody : Component
{
    public float Mass = 1f;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public bool IsKinematic;
    public bool UseGravity = true;
    public bool FreezeRotation;
    public float Drag;
    public float AngularDrag = 0.05f;

    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingAngularImpulse;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * Mass; break;
            case ForceMode.Impulse: Velocity += force / MathF.Max(Mass, 1e-6f); PendingImpulse += force; break;
            case ForceMode.VelocityChange: Velocity += force; PendingImpulse += force * Mass; break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var arm = position - Node.Position;
        var torque = Vector3.Cross(arm, force);
        AddTorque(torque, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange) PendingAngularImpulse += torque;
        else PendingTorque += torque;
    }
}

/// <summary>What a ray cast found.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider, PhysicsBody? Body)
{
    public SceneNode? Node => Collider?.Node;
}
