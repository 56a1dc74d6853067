using System.Numerics;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.Rifle;

/// <summary>
/// The hunter's walking and jumping movement: move and jump inputs, a speed multiplier, a velocity.
/// The hunter stands still in every level, so this mostly reports a zero velocity to the view and the rifle.
/// </summary>
public sealed class CharacterMotor : Component
{
    public Vector3 inputMoveDirection;
    public bool inputJump;
    public float speedMultiplier = 1f;
    public float maxSpeed = 4f;
    public float jumpSpeed = 4f;
    public float gravity = 12f;

    /// <summary>Height of the node above the ground it stands on (the hunter's node sits at his eye).</summary>
    public float standHeight;

    public Vector3 velocity;

    private bool grounded = true;

    protected override void Update()
    {
        float dt = GameTime.DeltaTime;
        if (dt <= 0f) return;
        var flat = new Vector3(inputMoveDirection.X, 0, inputMoveDirection.Z);
        var horizontal = flat * maxSpeed * speedMultiplier;
        velocity = new Vector3(horizontal.X, velocity.Y, horizontal.Z);
        if (grounded && inputJump) { velocity.Y = jumpSpeed; grounded = false; }
        if (!grounded) velocity.Y -= gravity * dt;
        if (velocity == Vector3.Zero) return;
        var p = Node.Position + velocity * dt;
        var terrain = Terrain.Active;
        if (terrain is not null)
        {
            float floor = terrain.SampleHeight(p.X, p.Z) + standHeight;
            if (p.Y <= floor) { p.Y = floor; velocity.Y = 0; grounded = true; }
        }
        else if (!grounded && velocity.Y < 0 && p.Y <= standHeight) { p.Y = standHeight; velocity.Y = 0; grounded = true; }
        Node.Position = p;
    }
}
