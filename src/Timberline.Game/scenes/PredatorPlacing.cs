using System.Numerics;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Rifle;
using static Timberline.Game.Scenes.LevelSceneKit;

namespace Timberline.Game.Scenes;

/// <summary>How the mission scenes put their predators in: model, zones, patrol and the approach points of the charge.</summary>
internal static class PredatorPlacing
{
    /// <summary>A lion patrolling a square around (x, z) whose charge runs over two points laid toward the hunter's stand.</summary>
    public static LionController Lion(Scene scene, Rig rig, string name, float x, float z, Vector2 stand, float runSpeed, float patrol = 8f)
    {
        var model = Animal(scene, rig.Animals, name, Species.Lion, x, z, 180f, headZone: false);
        var c = Patrol<LionController>(scene, rig, model, model, Square(x, z, patrol, x * 0.7f));
        c.deathsound = GameSounds.Get("death_lion");
        c.runSpeed = runSpeed;
        c.attackdistance = 5f;
        // The charge bends a little to one side, so a lion shows its flank on the way in.
        var from = new Vector2(x, z);
        var along = stand - from;
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (x < stand.X ? -1f : 1f);
        var p1 = from + along * 0.35f + side * 14f;
        var p2 = from + along * 0.7f + side * 8f;
        c.attackpoint1 = Point(scene, rig.Points, name + "_attack1", p1.X, p1.Y);
        c.attackpoint2 = Point(scene, rig.Points, name + "_attack2", p2.X, p2.Y);
        return c;
    }

    /// <summary>A snow bear patrolling a square around (x, z); it charges only a hunter within 50 units.</summary>
    public static Bear_Controller_Snow Bear(Scene scene, Rig rig, string name, float x, float z, float runSpeed)
    {
        var model = Animal(scene, rig.Animals, name, Species.Bear, x, z, 90f, headZone: false);
        var c = Patrol<Bear_Controller_Snow>(scene, rig, model, model, Square(x, z, 9f, z * 0.5f));
        c.deathsound = GameSounds.Get("death_bear");
        c.runSpeed = runSpeed;
        return c;
    }

    /// <summary>The bullet camera, unless the shared level parts already brought one.</summary>
    public static void ActionCamera(Scene scene)
    {
        if (scene.FindObjectOfType<AS_ActionCamera>(includeInactive: true) is null) ActionCameraRig.Build(scene);
    }
}
