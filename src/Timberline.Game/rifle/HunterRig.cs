using System.Numerics;
using Timberline.Core.Mathematics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Game.Rifle;

/// <summary>The hunter every level places: view controller, rifle holder, touch controls, main and weapon cameras.</summary>
public static class HunterRig
{
    /// <summary>Builds the hunter at a standing position facing <paramref name="yaw"/> degrees; returns the hunter node (tag "Player").</summary>
    public static SceneNode Build(Scene scene, Vector3 position, float yaw)
    {
        var hunter = scene.CreateNode("Player");
        hunter.Tag = "Player";
        hunter.Position = position;
        hunter.Rotation = MathX.Euler(0, yaw, 0);
        var cam = hunter.CreateChild("Main Camera");
        cam.Tag = "MainCamera";
        cam.LocalPosition = new Vector3(0, 1.7f, 0);
        cam.AddComponent<ViewCamera>();
        return hunter;
    }
}
