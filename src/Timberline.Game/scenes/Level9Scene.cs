using System.Numerics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using static Timberline.Game.Scenes.LevelSceneKit;

namespace Timberline.Game.Scenes;

/// <summary>
/// "Level9": a snowy mountain bowl of the mission board. The hunter stands on a ledge above the bowl;
/// stags graze its floor, bears walk the slopes to either side (they charge only a hunter who comes
/// near, which he never does), and lions roam the far end, charging once he has fired. The scene has
/// no set-up of its own, so every animal is out for every mission.
/// </summary>
public static class Level9Scene
{
    public const float StandX = 0f, StandZ = -80f;

    private static readonly (float x, float z)[] StagPlaces = { (-25, -10), (5, 5), (30, -5), (-10, 25), (20, 30), (-40, 15) };
    private static readonly (float x, float z)[] BearPlaces = { (-70, -20), (65, -25), (-60, 30), (70, 25), (0, 60) };
    private static readonly (float x, float z)[] LionPlaces = { (-45, 85), (40, 95), (-10, 115), (65, 125), (-70, 140) };

    private static float Shape(float x, float z)
    {
        float r = Dist(x, z, 0, 20);
        // The bowl: a gentle floor, walls rising past 120 units to the peaks.
        float h = 1.5f * MathF.Sin(x / 40f) * MathF.Cos(z / 50f) + 0.8f * MathF.Cos((x - z) / 27f);
        if (r > 110) h += (r - 110) * 0.42f * (1f + 0.4f * MathF.Sin(x / 31f + z / 19f));
        h += 6f * MathF.Exp(-Dist2(x, z, StandX, StandZ) / (18f * 18f));
        return h;
    }

    private static float Dist(float x, float z, float a, float b) => MathF.Sqrt(Dist2(x, z, a, b));
    private static float Dist2(float x, float z, float a, float b) => (x - a) * (x - a) + (z - b) * (z - b);

    public static void Build(Scene scene)
    {
        var ground = LevelGround.Build(scene, 700, 141, Shape, Color.Hex("#d9e1ea"), Color.Hex("#fbfdff"), Color.Hex("#6f747c"));
        UseGround(ground);
        Light(scene, new Vector3(35, 30, 0), Color.Hex("#f4f7ff"), 1.1f, new Color(0.55f, 0.58f, 0.64f), Color.Hex("#dfe7ef"), 0.0024f,
            new SkyMaterial("snow-day") { Zenith = Color.Hex("#6d8fb8"), Horizon = Color.Hex("#e4ebf2"), Clouds = 0.6f });

        var rig = BuildCommon(scene, new Vector3(StandX, ground.Height(StandX, StandZ), StandZ), 0);
        var stands = scene.CreateNode("Stands");
        var stand = Marker(scene, stands, "campoint1", StandX, StandZ, 0, 20);
        rig.Hunter.Rotation = stand.Rotation;
        var standXZ = new Vector2(StandX, StandZ);

        var sight = new List<Vector3>();
        for (int i = 0; i < StagPlaces.Length; i++)
        {
            var (x, z) = StagPlaces[i];
            string name = "Stag" + (i + 1);
            var model = Animal(scene, rig.Animals, name, Species.Stag, x, z, i * 53f, headZone: true);
            var route = Square(x, z, 6f, i * 31f);
            float side = x < 0 ? -1f : 1f;
            (float x, float z)[] escape = { (x + side * 10, z + 12), (x + side * 18, z + 24), (x + side * 22, z + 34) };
            Escape(scene, rig, Patrol<Stag_Controller_Snow>(scene, rig, model, model, route), escape);
            foreach (var p in route.Concat(escape)) sight.Add(new Vector3(p.x, 0, p.z));
        }
        for (int i = 0; i < BearPlaces.Length; i++)
        {
            var (x, z) = BearPlaces[i];
            PredatorPlacing.Bear(scene, rig, "Bear" + (i + 1), x, z, runSpeed: 5f);
            sight.Add(new Vector3(x, 0, z));
        }
        for (int i = 0; i < LionPlaces.Length; i++)
        {
            var (x, z) = LionPlaces[i];
            var lion = PredatorPlacing.Lion(scene, rig, "Lion" + (i + 1), x, z, standXZ, runSpeed: 5f);
            sight.Add(new Vector3(x, 0, z));
            sight.Add(lion.attackpoint1!.Position);
            sight.Add(lion.attackpoint2!.Position);
        }
        PredatorPlacing.ActionCamera(scene);

        // Pines on the walls of the bowl, none between the ledge and an animal.
        var lines = sight.Select(to => (new Vector3(StandX, 0, StandZ), to)).ToList();
        ground.Trees(scene, 9, 260, 320, lines, 9f, (x, z) => Dist(x, z, 0, 20) > 95 && Dist(x, z, StandX, StandZ) > 20, Color.Hex("#2c4a3a"));
        UseGround(null);
    }
}
