using System.Numerics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Content.Scenery;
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

    // Rabbits and eagles are set out within the reach at which the first rifle's scope shows them plainly.
    private static readonly (float x, float z)[] RabbitPlaces =
        SightRange.Nearer(Stand, 0.55f, (-20, 30), (10, 40), (25, 25), (-5, 55), (-30, 60), (20, 70), (0, 85), (35, 50));
    private static readonly (float x, float z)[] Wander = SightRange.Nearer(Stand, 0.55f, (-12, 42), (14, 52), (2, 30));

    // Where each eagle circles: centre, height over the ground, half-width of its loop.
    private static readonly (float x, float z, float lift, float r)[] EagleRounds = SightRange.Nearer(Stand, 0.5f,
        (-50, 70, 24, 18), (-20, 100, 28, 19), (15, 80, 22, 17), (45, 110, 30, 20), (-70, 120, 32, 19),
        (60, 60, 26, 18), (0, 130, 34, 20), (-35, 150, 30, 19), (30, 145, 33, 20), (75, 95, 28, 18));

    public static void Build(Scene scene)
    {
        var plan = new LandPlan();
        plan.Stand(Stand.X, Stand.Y);
        plan.Clearings.Add(new Clearing(Meadow.X, Meadow.Y, 70f, flatten: true));
        for (int i = 0; i < RabbitPlaces.Length; i++)
        {
            var (x, z) = RabbitPlaces[i];
            plan.Sit(x, z, 0.3f);
            // Rabbits sit low: their ground is cropped short so the grass hides none of them.
            plan.Clearings.Add(new Clearing(x, z, 9f, bare: true));
            if (i + 1 is not (3 or 5 or 7)) plan.Walk(Square(x, z, 4f, (i + 1) * 31f), 0.3f);
        }
        foreach (var (x, z) in Wander)
        {
            plan.Sit(x, z, 0.3f);
            plan.Clearings.Add(new Clearing(x, z, 9f, bare: true));
        }
        for (int i = 0; i < EagleRounds.Length; i++)
        {
            var (x, z, lift, r) = EagleRounds[i];
            if (i + 1 is 4 or 8)
            {
                plan.Sit(x, z, lift);
                foreach (var (wx, wz) in Wander) plan.Sit(wx, wz, lift);
            }
            else plan.Fly(Birds.Circuit(new Vector3(x, lift, z), r, (i + 1) * 41f));
        }
        var ground = Land(scene, PaletteKind.NightForest, 23, plan, SkyKind.Night, null, 0.9f, out var land);
        UseGround(ground);
        var evening = land.Atmosphere.Sky;
        var night = NightSky("meadow-night");
        RenderSettings.FogDensity = 0.002f;
        var mainlight = land.Sun;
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

        UseGround(null);
    }
}
