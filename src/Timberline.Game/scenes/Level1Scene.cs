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
/// "Level1": a clearing in a dark pine forest, seen from a knoll at its southern edge. Wolves roam the
/// western half, boars root in the eastern half. Stored at dusk; every level turns it to night, and
/// the hunter's scope carries night vision.
/// </summary>
public static class Level1Scene
{
    internal static readonly Vector2 Stand = new(0, -20);
    private static readonly Vector2 Clearing = new(0, 70);

    // Wolves roam the western half; two of the pack stand watching.
    private static readonly HerdMember[] Wolves =
    [
        new(-40, 40, Habit.Round, 7, 0), new(-15, 60, Habit.Round, 7, 29), new(-55, 80, Habit.Still, Facing: 220),
        new(-25, 105, Habit.Round, 7, 87), new(-70, 55, Habit.Round, 7, 116), new(-40, 115, Habit.Still, Facing: 280),
        new(-10, 90, Habit.Round, 7, 174),
    ];

    // Boars root in the eastern half; two stand still.
    private static readonly HerdMember[] Boars =
    [
        new(35, 35, Habit.Round, 6, 0), new(15, 65, Habit.Still, Facing: 235), new(55, 70, Habit.Round, 6, 82),
        new(30, 100, Habit.Round, 6, 123), new(70, 45, Habit.Still, Facing: 340), new(50, 120, Habit.Round, 6, 205),
    ];
    // The mission board's bear and lion (it plays this scene as stored). The bear wanders the three
    // tagged points, all within its 50-unit reach of the stand, so the first shot brings it in.
    private static readonly (float x, float z)[] MissionBears = { (22, 22) };
    private static readonly (float x, float z)[] BearWander = { (22, 22), (32, 12), (12, 26) };
    private static readonly (float x, float z)[] MissionLions = { (-35, 140) };
    private static readonly (float x, float z)[] RockPlaces = { (-5, 30), (20, 48), (-30, 72), (8, 110) };

    public static void Build(Scene scene)
    {
        var pal = NightForest;
        var plan = new LandPlan();
        plan.Stand(Stand.X, Stand.Y);
        plan.Clearings.Add(new Clearing(Clearing.X, Clearing.Y, 95f, flatten: true));
        foreach (var a in Wolves.Concat(Boars))
        {
            plan.Sit(a.X, a.Z);
            if (a.Habit == Habit.Round) plan.Walk(Square(a.X, a.Z, a.Round, a.Turn));
        }
        foreach (var (x, z) in RockPlaces) plan.Clearings.Add(new Clearing(x, z, 4f));
        foreach (var (x, z) in MissionBears) plan.Sit(x, z);
        plan.Walk(BearWander.Append(BearWander[0]).ToArray());
        var predators = new PredatorPlacing(Stand);
        // The pack's leader charges once the hunter has fired; its run is kept open to the stand.
        plan.Walk(predators.WolfApproach(Wolves[0].X, Wolves[0].Z).Select(p => (p.X, p.Y)).Append((Stand.X, Stand.Y)).ToArray());
        foreach (var (x, z) in MissionLions)
        {
            plan.Sit(x, z);
            plan.Walk(Square(x, z, 8f, x * 0.7f));
            // The charge, seen all the way in.
            var (p1, p2) = predators.Approach(x, z);
            plan.Walk(new[] { (p1.X, p1.Y), (p2.X, p2.Y) });
        }
        var ground = Land(scene, PaletteKind.NightForest, 11, plan, SkyKind.Fog, null, 1f, out var land);
        UseGround(ground);
        // Stored as a misty dusk; every level turns it to night.
        var dusk = land.Atmosphere.Sky;
        var night = Palettes.Atmosphere(PaletteKind.NightForest, SkyKind.Night).Sky;
        RenderSettings.FogDensity = 0.004f;
        RenderSettings.FogColor = Color.Hex("#3a4250");
        var mainlight = land.Sun;
        Moonlight(scene, new Vector3(38, 150, 0), 0.6f);

        // The set-up comes first in the scene: it relights the scene and switches the animals before the view starts.
        var controller = scene.CreateNode("LevelController").AddComponent<LevelController>();
        var rig = BuildCommon(scene, new Vector3(Stand.X, ground.Height(Stand.X, Stand.Y), Stand.Y), 0);
        var nv = NightVisionOn(rig.Hunter, enabled: true, gain: 1f);

        var places = new List<Vector3>();
        for (int i = 0; i < Wolves.Length; i++)
        {
            string name = "wolfnight" + (i + 1);
            // Every night level has the pack's leader out: it patrols, and charges once the hunter has fired.
            var model = i == 0 ? Leader(scene, rig, predators, name, Wolves[i], places) : Wolf(scene, rig, name, Wolves[i], places);
            model.SetActive(i < 2);
        }
        for (int i = 0; i < Boars.Length; i++)
        {
            var a = Boars[i];
            string name = "boar" + (i + 1);
            var model = a.Habit == Habit.Still
                ? Sentry<BoarController_Idle>(scene, rig, name, Species.Boar, a, places, (c, m, sound) => { c.myTransform = m; c.deathsound = sound; })
                : Walker<BoarController_Walk>(scene, rig, name, Species.Boar, a.At, a.Round, a.Turn, places);
            model.SetActive(false);
        }

        // Boulders in the clearing belong to the stored scene; the night levels clear them away.
        var rocks = scene.CreateNode("rocks");
        for (int i = 0; i < RockPlaces.Length; i++)
        {
            var (x, z) = RockPlaces[i];
            var b = scene.CreateNode("Rock" + (i + 1), rocks);
            b.Position = new Vector3(x, ground.Height(x, z) - 0.3f, z);
            b.Rotation = Core.Mathematics.MathX.Euler(0, i * 70f, 0);
            b.LocalScale = new Vector3(1.2f + 0.3f * i);
            b.AddComponent<MeshRenderer>(r => { r.Mesh = Boulder(pal, 11 + i); r.Material = new Material("rock"); });
        }

        var mission = scene.CreateNode("MissionAnimals", rig.Animals);
        var missionRig = new LevelNodes { Hunter = rig.Hunter, LabelTemplate = rig.LabelTemplate, Points = rig.Points, Animals = mission };
        var wander = scene.CreateNode("BearWander", mission);
        PredatorPlacing.WanderPoints(scene, new LevelNodes { Hunter = rig.Hunter, LabelTemplate = rig.LabelTemplate, Points = wander, Animals = mission }, BearWander);
        for (int i = 0; i < MissionBears.Length; i++) predators.WanderingBear(scene, missionRig, "Bear" + (i + 1), MissionBears[i].x, MissionBears[i].z, runSpeed: 4f);
        for (int i = 0; i < MissionLions.Length; i++) predators.Lion(scene, missionRig, "Lion" + (i + 1), MissionLions[i].x, MissionLions[i].z, runSpeed: 5f);

        WireByName(controller, scene);
        controller.missionanimals = mission;
        controller.mainlight = mainlight;
        controller.skyboxday = dusk;
        controller.skyboxnight = night;
        controller.nightvision = nv;
        controller.rocks = rocks;

        UseGround(null);
    }

    private static SceneNode Leader(Scene scene, LevelNodes rig, PredatorPlacing predators, string name, HerdMember a, List<Vector3> places)
    {
        var wolf = predators.Wolf(scene, rig, name, a.X, a.Z, runSpeed: 5f, patrol: a.Round, turn: a.Turn);
        wolf.deathsound = GameSounds.Get(DeathSound(name));
        places.Add(new Vector3(a.X, 0, a.Z));
        return wolf.Node;
    }
}
