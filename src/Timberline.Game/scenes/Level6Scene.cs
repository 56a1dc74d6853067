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
/// "Level6": snow mountains. Stags browse a high valley below the first stand; wolves roam a wide
/// snowfield below the second, under the peaks. Grey winter light for every level.
/// </summary>
public static class Level6Scene
{
    internal static readonly (string name, float x, float z, float fx, float fz)[] Stands =
    {
        ("stagcampoint", 0, -60, 0, 30),
        ("WolfCamPoint", 170, -35, 165, 50),
    };

    // Stags in the first valley, each fleeing up it when alarmed.
    private static readonly HerdMember[] Stags =
    [
        new(-15, 20, Habit.Flees, 7, 33), new(20, 35, Habit.Flees, 7, 66), new(-35, 55, Habit.Flees, 7, 99), new(10, 70, Habit.Flees, 7, 132),
    ];

    // Wolves in the second valley; wolves 3 and 6 stand watching.
    private static readonly HerdMember[] Wolves =
    [
        new(145, 20, Habit.Round, 8, 27), new(180, 35, Habit.Round, 8, 54), new(160, 60, Habit.Still, Facing: 265),
        new(200, 75, Habit.Round, 8, 108), new(135, 80, Habit.Round, 8, 135), new(175, 105, Habit.Still, Facing: 340),
    ];
    // The mission board plays this scene as stored: wolves, bears and eagles in view of the first stand.
    private static readonly (float x, float z)[] MissionWolves = { (-50, 30), (45, 15) };
    // The first bear's whole patrol lies within its 50-unit reach of the stand, so the first shot
    // brings it in; the second keeps to the far slope.
    private static readonly (float x, float z)[] MissionBears = { (24, -33), (-30, 95) };
    // The bear that ends the hunt if it reaches the hunter: it wanders the tagged points on the valley
    // floor (it does not follow the ground, and the floor is level) and comes round over a flank.
    private static readonly (float x, float z)[] StopperWander = { (-30, -10), (-40, 0), (-22, 2) };
    private static readonly (float x, float z)[] StopperFlanks = { (-55, -30), (50, -25), (-45, -45) };
    private static readonly (float x, float z) StopperLast = (-12, -40);
    private static readonly (float x, float z, float lift)[] MissionEagles = { (-30, 0, 22), (25, 5, 24), (0, 15, 26), (35, 10, 22) };
    private static readonly (float x, float z, float r)[] Valleys = { (0, 40, 75), (165, 60, 80) };

    /// <summary>A stag's flight, sideways and up the valley.</summary>
    private static (float x, float z)[] Escape((float x, float z) at)
    {
        float side = at.x < 0 ? -1f : 1f;
        return new[] { (at.x + side * 10, at.z + 12), (at.x + side * 16, at.z + 24), (at.x + side * 20, at.z + 34) };
    }

    public static void Build(Scene scene)
    {
        var plan = new LandPlan();
        // Each stand and the ground below it lie on one floor, so no rise between them hides an animal.
        plan.Clearings.Add(new Clearing(0, 5, 100f, flatten: true));
        plan.Clearings.Add(new Clearing(165, 25, 100f, flatten: true));
        plan.Stand(Stands[0].x, Stands[0].z);
        foreach (var a in Stags)
        {
            plan.Sit(a.X, a.Z, 1.3f);
            plan.Walk(Square(a.X, a.Z, a.Round, a.Turn), 1.3f);
            if (a.Habit == Habit.Flees) plan.Walk(Escape(a.At), 1.3f);
        }
        for (int i = 0; i < MissionWolves.Length; i++) { plan.Sit(MissionWolves[i].x, MissionWolves[i].z, 0.8f); plan.Walk(Square(MissionWolves[i].x, MissionWolves[i].z, 8f, i * 40f), 0.8f); }
        foreach (var (x, z) in MissionBears) { plan.Sit(x, z); plan.Walk(Square(x, z, 9f, z * 0.5f)); }
        plan.Sit(StopperWander[0].x, StopperWander[0].z);
        plan.Walk(StopperWander.Append(StopperWander[0]).ToArray());
        foreach (var f in StopperFlanks) plan.Walk(new[] { StopperWander[0], f, StopperLast, (Stands[0].x, Stands[0].z) });
        for (int i = 0; i < MissionEagles.Length; i++) plan.Fly(Birds.Circuit(new Vector3(MissionEagles[i].x, MissionEagles[i].lift, MissionEagles[i].z), 16f, i * 50f));
        plan.Stand(Stands[1].x, Stands[1].z);
        foreach (var a in Wolves)
        {
            plan.Sit(a.X, a.Z, 0.8f);
            if (a.Habit == Habit.Round) plan.Walk(Square(a.X, a.Z, a.Round, a.Turn), 0.8f);
        }
        var ground = Land(scene, PaletteKind.SnowMountains, 61, plan, SkyKind.Snow, null, 0.8f, out var land);
        UseGround(ground);
        RenderSettings.FogDensity = 0.003f;

        // The set-up comes first in the scene: it places the hunter before his view starts.
        var controller = scene.CreateNode("Level_Controller_Snow").AddComponent<Level_Controller_Snow>();
        var first = Stands[0];
        var rig = BuildCommon(scene, new Vector3(first.x, ground.Height(first.x, first.z), first.z), 0);
        var stands = scene.CreateNode("Stands");
        foreach (var s in Stands) Marker(scene, stands, s.name, s.x, s.z, s.fx, s.fz);
        rig.Hunter.Rotation = scene.FindIncludingInactive("stagcampoint")!.Rotation;
        var nv = NightVisionOn(rig.Hunter, enabled: false, gain: 0.9f);

        var places = new List<Vector3>();
        for (int i = 0; i < Stags.Length; i++)
        {
            int n = i + 1;
            var a = Stags[i];
            var model = FleeingStag<Stag_Controller_Snow>(scene, rig, "Stag" + n, a.At, a.Round, a.Turn, Escape(a.At), places);
            model.SetActive(n <= 2);
        }
        for (int i = 0; i < Wolves.Length; i++) Wolf(scene, rig, "Wolf" + (i + 1), Wolves[i], places).SetActive(false);

        var mission = scene.CreateNode("MissionAnimals", rig.Animals);
        var missionRig = new LevelNodes { Hunter = rig.Hunter, LabelTemplate = rig.LabelTemplate, Points = rig.Points, Animals = mission };
        var missionPlaces = new List<Vector3>();
        for (int i = 0; i < MissionWolves.Length; i++)
            Walker<Wolf_Controller_New>(scene, missionRig, "MissionWolf" + (i + 1), Species.Wolf, MissionWolves[i], 8f, i * 40f, missionPlaces);
        var predators = new PredatorPlacing(new Vector2(Stands[0].x, Stands[0].z));
        for (int i = 0; i < MissionBears.Length; i++) predators.Bear(scene, missionRig, "Bear" + (i + 1), MissionBears[i].x, MissionBears[i].z, runSpeed: 5f);
        var stopperPoints = scene.CreateNode("StopperPoints", mission);
        var stopperRig = new LevelNodes { Hunter = rig.Hunter, LabelTemplate = rig.LabelTemplate, Points = stopperPoints, Animals = mission };
        PredatorPlacing.WanderPoints(scene, stopperRig, StopperWander);
        predators.StoppingBear(scene, stopperRig, "Bear" + (MissionBears.Length + 1), StopperWander[0].x, StopperWander[0].z, StopperFlanks, StopperLast);
        for (int i = 0; i < MissionEagles.Length; i++)
        {
            var (x, z, lift) = MissionEagles[i];
            LoopBird<Eagle_controllerNew>(scene, missionRig, "Eagle" + (i + 1), Species.Eagle, (x, z), lift, 16f, i * 50f, Birds.EagleSpeed, missionPlaces);
        }

        WireByName(controller, scene);
        controller.missionanimals = mission;
        controller.playerTransform = rig.Hunter;
        controller.nightvision = nv;

        UseGround(null);
    }
}
