using System.Numerics;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.Shots;

/// <summary>A practice target that notices it was knocked over and puts itself back after a while.</summary>
public sealed class DummyTarget : Component
{
    public SceneNode? Target;
    public Vector3 positionTemp;
    public Quaternion rotationTemp;
    public float timeTemp;
    public bool hited;

    private const float KnockAngle = 0.5f;

    protected override void Start()
    {
        if (Target is not null)
        {
            positionTemp = Target.Position;
            rotationTemp = Target.Rotation;
        }
        timeTemp = GameTime.Time;
    }

    protected override void Update()
    {
        if (Target is null || Target.IsDestroyed) return;
        if (!hited)
        {
            // A hair of tolerance: a resting body's rotation is never bit-for-bit still.
            if (MathX.Angle(Target.Rotation, rotationTemp) > KnockAngle)
            {
                hited = true;
                timeTemp = GameTime.Time;
            }
        }
        else if (GameTime.Time > timeTemp + 5f * GameTime.TimeScale)
        {
            Target.Position = positionTemp;
            Target.Rotation = rotationTemp;
            // A body would carry on tumbling from where it was put back.
            var body = Target.GetComponent<PhysicsBody>();
            if (body is not null) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
            hited = false;
        }
    }
}
