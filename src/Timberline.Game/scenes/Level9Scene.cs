using System.Numerics;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Content.Scenery;
using static Timberline.Game.Scenes.LevelSceneKit;

namespace Timberline.Game.Scenes;

/// <summary>
/// "Level9": snowy mountains of the mission board. Stags graze the valley floor below the hunter's
/// stand, two bears patrol the near snowfield within their reach of the stand (the first shot sets them
/// charging) while three more walk the far slopes, and lions roam the far end, charging once he has
/// fired. The scene has no set-up of its own, so every animal is out for every mission.
/// </summary>
public static class Level9Scene
{
    public const float StandX = 0f, StandZ = -80f;

    private static readonly (float x, float z)[] StagPlaces = { (-25, -10), (5, 5), (30, -5), (-10, 25), (20, 30), (-40, 15) };
    private static readonly (float x, float z)[] BearPlaces = { (-22, -52), (24, -54), (-60, 30), (70, 25), (0, 60) };
    private static readonly (float x, float z)[] LionPlaces = { (-45, 85), (40, 95), (-10, 105), (45, 95), (-58, 100) };

    private static (float x, float z)[] StagRoute(int i) => Square(StagPlaces[i].x, StagPlaces[i].z, 6f, i * 31f);

    public static void Build(Scene scene)
    {
        var plan = new PredatorPlacing(new Vector2(StandX, StandZ));
        for (int i = 0; i < StagPlaces.Length; i++)
        {
            plan.Walk(StagRoute(i));
            plan.Walk(PredatorPlacing.Escape(StagPlaces[i].x, StagPlaces[i].z).Prepend(StagPlaces[i]).ToArray());
        }
        foreach (var (x, z) in BearPlaces) plan.PlanBear(x, z);
        foreach (var (x, z) in LionPlaces) plan.PlanLion(x, z);
        var ground = plan.Build(scene, PaletteKind.SnowMountains, seed: 9);

        var rig = BuildCommon(scene, new Vector3(StandX, ground.Height(StandX, StandZ), StandZ), 0);
        var stands = scene.CreateNode("Stands");
        var stand = Marker(scene, stands, "campoint1", StandX, StandZ, 0, 20);
        rig.Hunter.Rotation = stand.Rotation;

        for (int i = 0; i < StagPlaces.Length; i++)
        {
            var (x, z) = StagPlaces[i];
            var model = Animal(scene, rig.Animals, "Stag" + (i + 1), Species.Stag, x, z, i * 53f, headZone: true);
            Escape(scene, rig, Patrol<Stag_Controller_Snow>(scene, rig, model, model, StagRoute(i)), PredatorPlacing.Escape(x, z));
        }
        for (int i = 0; i < BearPlaces.Length; i++) plan.Bear(scene, rig, "Bear" + (i + 1), BearPlaces[i].x, BearPlaces[i].z, runSpeed: 5f);
        for (int i = 0; i < LionPlaces.Length; i++) plan.Lion(scene, rig, "Lion" + (i + 1), LionPlaces[i].x, LionPlaces[i].z, runSpeed: 5f);
        PredatorPlacing.ActionCamera(scene);
        UseGround(null);
    }
}
