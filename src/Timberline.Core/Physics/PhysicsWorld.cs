using Timberline.Core.Scenes;

namespace Timberline.Core.Physics;

/// <summary>The scene's physics: bodies, colliders, ray casts and contact events. (Filled in by the physics work.)</summary>
public sealed partial class PhysicsWorld
{
    public PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void OnComponentAdded(Component c) { }
    internal void OnComponentRemoved(Component c) { }
    internal void OnNodeDetached(SceneNode n) { }
    internal void OnActiveChanged(SceneNode n, bool active) { }
    internal void Clear() { }

    public bool Raycast(System.Numerics.Vector3 origin, System.Numerics.Vector3 direction, out RaycastHit hit, float maxDistance, uint layerMask)
    {
        hit = default;
        return false;
    }

    public RaycastHit[] RaycastAll(System.Numerics.Vector3 origin, System.Numerics.Vector3 direction, float maxDistance, uint layerMask) => Array.Empty<RaycastHit>();

    /// <summary>One physics step of <paramref name="dt"/> scaled seconds, then the contact and trigger callbacks.</summary>
    internal void Step(float dt) { }
}
