using System.Numerics;
using Timberline.Core.Mathematics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Game.Scenes;

/// <summary>A small scene outside the game's flow for the renderer, the render test and the timedemo.</summary>
public static class SandboxScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.Position = new Vector3(0, 2, -10);
        cam.AddComponent<ViewCamera>();
        var sun = scene.CreateNode("Sun");
        sun.Rotation = MathX.Euler(50, -30, 0);
        sun.AddComponent<Light>();
    }
}
