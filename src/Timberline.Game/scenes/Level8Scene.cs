using System.Numerics;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Content.Scenery;
using static Timberline.Game.Scenes.LevelSceneKit;

namespace Timberline.Game.Scenes;

/// <summary>
/// "Level8": a dry savanna of the mission board. Rabbits sit in the grass below the hunter's stand,
/// a stag herd grazes the plain beyond, and a pride of lions roams the far side: they charge once the
/// hunter has fired. The scene has no set-up of its own, so every animal is out for every mission.
/// </summary>
public static class Level8Scene
{
    public const float StandX = 0f, StandZ = -70f;

    private static readonly (float x, float z)[] RabbitPlaces = { (-12, -30), (10, -26), (-4, -18), (16, -36) };
    private static readonly (float x, float z)[] StagPlaces = { (-35, 20), (0, 35), (30, 25), (-15, 55), (20, 60), (45, 45) };
    // Lions stand well out, each at its own distance, so that a charge comes one lion at a time.
    private static readonly (float x, float z)[] LionPlaces = { (-70, 70), (60, 95), (-20, 112) };

    private static (float x, float z)[] RabbitRoute(int i) => Square(RabbitPlaces[i].x, RabbitPlaces[i].z, 3f, i * 40f);
    private static (float x, float z)[] StagRoute(int i) => Square(StagPlaces[i].x, StagPlaces[i].z, 6f, i * 29f);

    public static void Build(Scene scene)
    {
        var plan = new PredatorPlacing(new Vector2(StandX, StandZ));
        for (int i = 0; i < RabbitPlaces.Length; i++) plan.Walk(RabbitRoute(i).Prepend(RabbitPlaces[i]).ToArray());
        for (int i = 0; i < StagPlaces.Length; i++)
        {
            plan.Walk(StagRoute(i));
            plan.Walk(PredatorPlacing.Escape(StagPlaces[i].x, StagPlaces[i].z).Prepend(StagPlaces[i]).ToArray());
        }
        foreach (var (x, z) in LionPlaces) plan.PlanLion(x, z);
        var ground = plan.Build(scene, PaletteKind.Savanna, seed: 8);

        var rig = BuildCommon(scene, new Vector3(StandX, ground.Height(StandX, StandZ), StandZ), 0);
        var stands = scene.CreateNode("Stands");
        var stand = Marker(scene, stands, "campoint1", StandX, StandZ, 0, 40);
        rig.Hunter.Rotation = stand.Rotation;

        for (int i = 0; i < RabbitPlaces.Length; i++)
        {
            var (x, z) = RabbitPlaces[i];
            string name = "Rabbit" + (i + 1);
            var model = Animal(scene, rig.Animals, name, Species.Rabbit, x, z, i * 70f, headZone: false);
            var sound = GameSounds.Get(DeathSound(name));
            if (i % 2 == 0) model.AddComponent<Rabbit_Idle>(c => { c.Myself = model; c.deathsound = sound; });
            else Patrol<Rabbit_ControllerNew>(scene, rig, model, model, RabbitRoute(i));
        }
        for (int i = 0; i < StagPlaces.Length; i++)
        {
            var (x, z) = StagPlaces[i];
            var model = Animal(scene, rig.Animals, "Stag" + (i + 1), Species.Stag, x, z, i * 47f, headZone: true);
            Escape(scene, rig, Patrol<Stag_Controller>(scene, rig, model, model, StagRoute(i)), PredatorPlacing.Escape(x, z));
        }
        for (int i = 0; i < LionPlaces.Length; i++) plan.Lion(scene, rig, "Lion" + (i + 1), LionPlaces[i].x, LionPlaces[i].z, runSpeed: 6f);
        PredatorPlacing.ActionCamera(scene);
        UseGround(null);
    }
}
