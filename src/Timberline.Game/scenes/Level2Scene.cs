using System.Numerics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Level;
using static Timberline.Game.Scenes.EnvironmentKit;
using static Timberline.Game.Scenes.LevelSceneKit;

namespace Timberline.Game.Scenes;

/// <summary>
/// "Level2": a moonlit meadow under a ring of low hills and pines. Rabbits sit and run in the meadow
/// below the hunter's bank; eagles circle over it and over the slopes beyond. Every level is a night level.
/// </summary>
public static class Level2Scene
{
    internal static readonly Vector2 Stand = new(0, -20);
    private static readonly Vector2 Meadow = new(0, 60);

    private static readonly (float x, float z)[] RabbitPlaces = { (-20, 30), (10, 40), (25, 25), (-5, 55), (-30, 60), (20, 70), (0, 85), (35, 50) };
    private static readonly (float x, float z)[] Wander = { (-12, 42), (14, 52), (2, 30) };

    // Where each eagle circles: centre, height over the ground, half-width of its loop.
    private static readonly (float x, float z, float lift, float r)[] EagleRounds =
    {
        (-50, 70, 24, 18), (-20, 100, 28, 19), (15, 80, 22, 17), (45, 110, 30, 20), (-70, 120, 32, 19),
        (60, 60, 26, 18), (0, 130, 34, 20), (-35, 150, 30, 19), (30, 145, 33, 20), (75, 95, 28, 18),
    };

    private static float Shape(float x, float z)
    {
        float h = 5f * MathF.Sin(x / 55f + 1f) * MathF.Cos(z / 70f) + 2f * MathF.Sin((x - z) / 33f) + 0.8f * MathF.Cos(x / 13f + z / 19f);
        float open = MathF.Min(Dist(x, z, Meadow.X, Meadow.Y) / 120f, LevelGround.SegmentDistance(x, z, Stand.X, Stand.Y, Meadow.X, Meadow.Y) / 80f);
        h *= Math.Clamp(open, 0.1f, 1f);
        h += 2.5f * MathF.Exp(-((x - Stand.X) * (x - Stand.X) + (z - Stand.Y) * (z - Stand.Y)) / (18f * 18f));
        float r = Dist(x, z, 0, 70);
        if (r > 150) h += (r - 150) * 0.35f;
        return h;
    }

    public static void Build(Scene scene)
    {
        var pal = NightForest with { Low = Color.Hex("#5d7a48"), High = Color.Hex("#7c8a52"), Foliage = Color.Hex("#2e4f36") };
        var ground = LevelGround.Build(scene, 640, 129, Shape, pal.Low, pal.High, pal.Steep);
        UseGround(ground);
        var evening = new SkyMaterial("meadow-evening") { Zenith = Color.Hex("#243a6a"), Horizon = Color.Hex("#c78a6a"), Ground = Color.Hex("#2a2a26"), Clouds = 0.3f };
        var night = NightSky("meadow-night");
        Light(scene, new Vector3(15, -40, 0), Color.Hex("#ffcf9a"), 0.9f, new Color(0.32f, 0.32f, 0.34f), Color.Hex("#1e2638"), 0.002f, evening);
        var mainlight = scene.Find("Directional Light");
        Moonlight(scene, new Vector3(42, 160, 0), 0.65f);

        var controller = scene.CreateNode("Level_2_Controller").AddComponent<Level_2_Controller>();
        var rig = BuildCommon(scene, new Vector3(Stand.X, ground.Height(Stand.X, Stand.Y), Stand.Y), 0);
        var nv = NightVisionOn(rig.Hunter, enabled: true, gain: 1.05f);

        var places = new List<Vector3>();
        WanderPoints(scene, rig, Wander, places);
        for (int i = 0; i < RabbitPlaces.Length; i++)
        {
            int n = i + 1;
            string name = "Rabbit" + n;
            var (x, z) = RabbitPlaces[i];
            SceneNode model;
            var sound = GameSounds.Get(DeathSound(name));
            switch (n)
            {
                case 3 or 7:
                    model = Animal(scene, rig.Animals, name, Species.Rabbit, x, z, n * 47f, headZone: false);
                    var sitter = model;
                    model.AddComponent<Rabbit_Idle>(c => { c.Myself = sitter; c.deathsound = sound; });
                    places.Add(new Vector3(x, 0, z));
                    break;
                case 5:
                    model = Animal(scene, rig.Animals, name, Species.Rabbit, x, z, n * 47f, headZone: false);
                    var runner = model;
                    model.AddComponent<Rabbit_Controller>(c => { c.Myself = runner; c.deathsound = sound; });
                    places.Add(new Vector3(x, 0, z));
                    break;
                default:
                    model = Walker<Rabbit_ControllerNew>(scene, rig, name, Species.Rabbit, (x, z), 4f, n * 31f, places);
                    break;
            }
            model.SetActive(n <= 3);
        }
        for (int i = 0; i < EagleRounds.Length; i++)
        {
            int n = i + 1;
            var (x, z, lift, r) = EagleRounds[i];
            // Two eagles hunt over the rabbits' runs instead of keeping a round.
            var model = n is 4 or 8
                ? WanderBird<Eagle_Controller>(scene, rig, "Eagle" + n, Species.Eagle, (x, z), lift, Birds.EagleSpeed, places)
                : LoopBird<Eagle_controllerNew>(scene, rig, "Eagle" + n, Species.Eagle, (x, z), lift, r, n * 41f, Birds.EagleSpeed, places);
            model.SetActive(false);
        }

        WireByName(controller, scene);
        controller.mainlight = mainlight;
        controller.skyboxnight = night;
        controller.nightvision = nv;

        var lines = Lines(new[] { Stand }, places);
        var woods = scene.CreateNode("Woods");
        Scatter(scene, ground, woods, "Pines", Pine(pal), 31, 420, 300, lines, 8f,
            (x, z) => Dist(x, z, Meadow.X, Meadow.Y) > 95 && Dist(x, z, Stand.X, Stand.Y) > 20);
        Scatter(scene, ground, woods, "Oaks", Broadleaf(pal with { Foliage = Color.Hex("#34552f") }), 32, 70, 260, lines, 9f,
            (x, z) => Dist(x, z, Meadow.X, Meadow.Y) > 80 && Dist(x, z, Stand.X, Stand.Y) > 20);
        Scatter(scene, ground, woods, "Stones", Boulder(pal, 7), 33, 40, 200, lines, 5f,
            (x, z) => Dist(x, z, Meadow.X, Meadow.Y) > 70, 0.3f, 0.8f, 0f);
        UseGround(null);
    }
}
