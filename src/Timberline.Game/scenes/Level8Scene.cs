using System.Numerics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using static Timberline.Game.Scenes.LevelSceneKit;

namespace Timberline.Game.Scenes;

/// <summary>
/// "Level8": a dry savanna of the mission board. Rabbits sit in the grass below the hunter's rock,
/// a stag herd grazes the plain beyond, and a pride of lions roams the far side: they charge once the
/// hunter has fired. The scene has no set-up of its own, so every animal is out for every mission.
/// </summary>
public static class Level8Scene
{
    public const float StandX = 0f, StandZ = -70f;

    private static readonly (float x, float z)[] RabbitPlaces = { (-12, -25), (10, -20), (-4, -8), (18, -32) };
    private static readonly (float x, float z)[] StagPlaces = { (-35, 20), (0, 35), (30, 25), (-15, 55), (20, 60), (45, 45) };
    // Lions stand well out, each at its own distance, so that a charge comes one lion at a time.
    private static readonly (float x, float z)[] LionPlaces = { (-70, 70), (60, 95), (-20, 125) };

    private static float Shape(float x, float z)
    {
        float h = 2.2f * MathF.Sin(x / 80f) * MathF.Cos(z / 95f) + 1.2f * MathF.Sin((x + z) / 55f) + 0.5f * MathF.Cos(x / 17f - z / 23f);
        // The plain in front of the rock stays level; the rock itself stands above it.
        float plain = Math.Clamp(Dist(x, z, 0, 40) / 140f, 0.2f, 1f);
        h *= plain;
        h += 4f * MathF.Exp(-Dist2(x, z, StandX, StandZ) / (16f * 16f));
        float r = MathF.Sqrt(x * x + z * z);
        if (r > 250) h += (r - 250) * 0.2f;
        return h;
    }

    private static float Dist(float x, float z, float a, float b) => MathF.Sqrt(Dist2(x, z, a, b));
    private static float Dist2(float x, float z, float a, float b) => (x - a) * (x - a) + (z - b) * (z - b);

    public static void Build(Scene scene)
    {
        var ground = LevelGround.Build(scene, 640, 129, Shape, Color.Hex("#8f9350"), Color.Hex("#b9a765"), Color.Hex("#7f6a4a"));
        UseGround(ground);
        Light(scene, new Vector3(48, -20, 0), Color.Hex("#fff0cc"), 1.25f, new Color(0.48f, 0.44f, 0.38f), Color.Hex("#e3d6b4"), 0.0016f,
            new SkyMaterial("savanna-day") { Zenith = Color.Hex("#3f7fd0"), Horizon = Color.Hex("#f0e2bf"), Clouds = 0.15f });

        var rig = BuildCommon(scene, new Vector3(StandX, ground.Height(StandX, StandZ), StandZ), 0);
        var stands = scene.CreateNode("Stands");
        var stand = Marker(scene, stands, "campoint1", StandX, StandZ, 0, 40);
        rig.Hunter.Rotation = stand.Rotation;
        var standXZ = new Vector2(StandX, StandZ);

        var sight = new List<Vector3>();
        for (int i = 0; i < RabbitPlaces.Length; i++)
        {
            var (x, z) = RabbitPlaces[i];
            string name = "Rabbit" + (i + 1);
            var model = Animal(scene, rig.Animals, name, Species.Rabbit, x, z, i * 70f, headZone: false);
            var sound = GameSounds.Get(DeathSound(name));
            if (i % 2 == 0) model.AddComponent<Rabbit_Idle>(c => { c.Myself = model; c.deathsound = sound; });
            else
            {
                var route = Square(x, z, 3f, i * 40f);
                Patrol<Rabbit_ControllerNew>(scene, rig, model, model, route);
                foreach (var p in route) sight.Add(new Vector3(p.x, 0, p.z));
            }
            sight.Add(new Vector3(x, 0, z));
        }
        for (int i = 0; i < StagPlaces.Length; i++)
        {
            var (x, z) = StagPlaces[i];
            string name = "Stag" + (i + 1);
            var model = Animal(scene, rig.Animals, name, Species.Stag, x, z, i * 47f, headZone: true);
            var route = Square(x, z, 6f, i * 29f);
            float side = x < 0 ? -1f : 1f;
            (float x, float z)[] escape = { (x + side * 10, z + 12), (x + side * 18, z + 24), (x + side * 22, z + 34) };
            Escape(scene, rig, Patrol<Stag_Controller>(scene, rig, model, model, route), escape);
            foreach (var p in route.Concat(escape)) sight.Add(new Vector3(p.x, 0, p.z));
        }
        for (int i = 0; i < LionPlaces.Length; i++)
        {
            var (x, z) = LionPlaces[i];
            var lion = PredatorPlacing.Lion(scene, rig, "Lion" + (i + 1), x, z, standXZ, runSpeed: 6f);
            sight.Add(new Vector3(x, 0, z));
            sight.Add(lion.attackpoint1!.Position);
            sight.Add(lion.attackpoint2!.Position);
        }
        PredatorPlacing.ActionCamera(scene);

        // A few lone trees on the plain, none between the rock and an animal.
        var lines = sight.Select(to => (new Vector3(StandX, 0, StandZ), to)).ToList();
        ground.Trees(scene, 8, 45, 300, lines, 8f, (x, z) => Dist(x, z, StandX, StandZ) > 25, Color.Hex("#5d7a3a"));
        UseGround(null);
    }
}
