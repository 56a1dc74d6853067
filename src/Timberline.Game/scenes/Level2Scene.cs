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

    // Rabbits on the meadow: 3 and 7 sit still, 5 bolts between the tagged points, the others hop their rounds.
    // Rabbits and eagles are set out within the reach at which the first rifle's scope shows them plainly.
    private static readonly HerdMember[] Rabbits = SightRange.Herd(Stand, 0.55f,
    [
        new(-20, 30, Habit.Round, 4, 31), new(10, 40, Habit.Round, 4, 62), new(25, 25, Habit.Still, Facing: 141),
        new(-5, 55, Habit.Round, 4, 124), new(-30, 60, Habit.Bolts, Facing: 235), new(20, 70, Habit.Round, 4, 186),
        new(0, 85, Habit.Still, Facing: 329), new(35, 50, Habit.Round, 4, 248),
    ]);
    private static readonly (float x, float z)[] Wander = SightRange.Nearer(Stand, 0.55f, (-12, 42), (14, 52), (2, 30));

    // Eagles: each circles a loop (half-width, turn) at its height over the ground; eagles 4 and 8 hunt
    // over the rabbits' runs instead.
    private static readonly HerdMember[] Eagles = SightRange.Flock(Stand, 0.5f,
    [
        new(-50, 70, Habit.Round, 18, 41, Lift: 24), new(-20, 100, Habit.Round, 19, 82, Lift: 28), new(15, 80, Habit.Round, 17, 123, Lift: 22),
        new(45, 110, Habit.Wanders, 20, Lift: 30), new(-70, 120, Habit.Round, 19, 205, Lift: 32), new(60, 60, Habit.Round, 18, 246, Lift: 26),
        new(0, 130, Habit.Round, 20, 287, Lift: 34), new(-35, 150, Habit.Wanders, 19, Lift: 30), new(30, 145, Habit.Round, 20, 369, Lift: 33),
        new(75, 95, Habit.Round, 18, 410, Lift: 28),
    ]);

    public static void Build(Scene scene)
    {
        var plan = new LandPlan();
        plan.Stand(Stand.X, Stand.Y);
        plan.Clearings.Add(new Clearing(Meadow.X, Meadow.Y, 70f, flatten: true));
        foreach (var a in Rabbits)
        {
            plan.Sit(a.X, a.Z, 0.3f);
            // Rabbits sit low: their ground is cropped short so the grass hides none of them.
            plan.Clearings.Add(new Clearing(a.X, a.Z, 9f, bare: true));
            if (a.Habit == Habit.Round) plan.Walk(Square(a.X, a.Z, a.Round, a.Turn), 0.3f);
        }
        foreach (var (x, z) in Wander)
        {
            plan.Sit(x, z, 0.3f);
            plan.Clearings.Add(new Clearing(x, z, 9f, bare: true));
        }
        foreach (var a in Eagles)
        {
            if (a.Habit == Habit.Wanders)
            {
                plan.Sit(a.X, a.Z, a.Lift);
                foreach (var (wx, wz) in Wander) plan.Sit(wx, wz, a.Lift);
            }
            else plan.Fly(Birds.Circuit(new Vector3(a.X, a.Lift, a.Z), a.Round, a.Turn));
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
        for (int i = 0; i < Rabbits.Length; i++)
        {
            int n = i + 1;
            var a = Rabbits[i];
            string name = "Rabbit" + n;
            var model = a.Habit switch
            {
                Habit.Still => Sentry<Rabbit_Idle>(scene, rig, name, Species.Rabbit, a, places, (c, m, sound) => { c.Myself = m; c.deathsound = sound; }),
                Habit.Bolts => Sentry<Rabbit_Controller>(scene, rig, name, Species.Rabbit, a, places, (c, m, sound) => { c.Myself = m; c.deathsound = sound; }),
                _ => Walker<Rabbit_ControllerNew>(scene, rig, name, Species.Rabbit, a.At, a.Round, a.Turn, places),
            };
            model.SetActive(n <= 3);
        }
        for (int i = 0; i < Eagles.Length; i++)
        {
            int n = i + 1;
            var a = Eagles[i];
            var model = a.Habit == Habit.Wanders
                ? WanderBird<Eagle_Controller>(scene, rig, "Eagle" + n, Species.Eagle, a.At, a.Lift, Birds.EagleSpeed, places)
                : LoopBird<Eagle_controllerNew>(scene, rig, "Eagle" + n, Species.Eagle, a.At, a.Lift, a.Round, a.Turn, Birds.EagleSpeed, places);
            model.SetActive(false);
        }

        WireByName(controller, scene);
        controller.mainlight = mainlight;
        controller.skyboxnight = night;
        controller.nightvision = nv;

        UseGround(null);
    }
}
