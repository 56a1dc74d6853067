using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Mathematics;
using Timberline.Core.Scenes;

namespace Timberline.Game.Frontend;

/// <summary>The animal screen's camera: a fixed angle and distance behind the animal on show.</summary>
[DumpStatics]
public sealed class Cameramove_New : Component
{
    public static SceneNode? target;

    public float distance = 2f;

    protected override void Start() => target = Scene?.FindWithTag("0");

    protected override void Update()
    {
        var rotation = MathX.Euler(20f, 2f, 0f);
        Node.Rotation = rotation;
        if (target is null || target.IsDestroyed) return;
        Node.Position = Vector3.Transform(new Vector3(0, 0, -distance), rotation) + target.Position;
    }
}
