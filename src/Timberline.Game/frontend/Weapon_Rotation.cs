using System.Numerics;
using Timberline.Core.Mathematics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.Frontend;

/// <summary>Turntable: spins its node about the world's up axis, 100 degrees a second.</summary>
public sealed class Weapon_Rotation : Component
{
    protected override void Update() =>
        Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 100f * GameTime.DeltaTime * MathX.Deg2Rad) * Node.Rotation;
}

/// <summary>Spins its node about one of its own axes (the first flag set) at <see cref="speed"/> degrees a second.</summary>
public sealed class RotationScript : Component
{
    public bool x, y, z;
    public float speed = 20f;

    protected override void Start() => GameTime.TimeScale = 1f;

    protected override void Update()
    {
        float d = speed * GameTime.DeltaTime;
        if (x) Node.Rotate(new Vector3(d, 0, 0));
        else if (y) Node.Rotate(new Vector3(0, d, 0));
        else if (z) Node.Rotate(new Vector3(0, 0, d));
    }
}
