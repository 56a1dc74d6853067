using Timberline.Core.Scenes;

namespace Timberline.Core.Physics;

/// <summary>Base of every collider. (Filled in by the physics work.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public string MaterialName = "";
}

public sealed class PhysicsBody : Component
{
}
