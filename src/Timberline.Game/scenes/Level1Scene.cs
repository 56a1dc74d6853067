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

    private static readonly (float x, float z)[] WolfPlaces = { (-40, 40), (-15, 60), (-55, 80), (-25, 105), (-70, 55), (-40, 115), (-10, 90) };
    private static readonly (float x, float z)[] BoarPlaces = { (35, 35), (15, 65), (55, 70), (30, 100), (70, 45), (50, 120) };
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
        for (int i = 0; i < WolfPlaces.Length; i++)
        {
            plan.Sit(WolfPlaces[i].x, WolfPlaces[i].z);
            if (i is not (2 or 5)) plan.Walk(Square(WolfPlaces[i].x, WolfPlaces[i].z, 7f, i * 29f));
        }
        for (int i = 0; i < BoarPlaces.Length; i++)
        {
            plan.Sit(BoarPlaces[i].x, BoarPlaces[i].z);
            if (i is not (1 or 4)) plan.Walk(Square(BoarPlaces[i].x, BoarPlaces[i].z, 6f, i * 41f));
        }
        foreach (var (x, z) in RockPlaces) plan.Clearings.Add(new Clearing(x, z, 4f));
        foreach (var (x, z) in MissionBears) plan.Sit(x, z);
        plan.Walk(BearWander.Append(BearWander[0]).ToArray());
        var predators = new PredatorPlacing(Stand);
        // The pack's leader charges once the hunter has fired; its run is kept open to the stand.
        plan.Walk(predators.WolfApproach(WolfPlaces[0].x, WolfPlaces[0].z).Select(p => (p.X, p.Y)).Append((Stand.X, Stand.Y)).ToArray());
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
        for (int i = 0; i < WolfPlaces.Length; i++)
        {
            string name = "wolfnight" + (i + 1);
            SceneNode model;
            // Two of the pack stand watching; the others roam their rounds.
            if (i is 2 or 5)
            {
                model = Animal(scene, rig.Animals, name, Species.Wolf, WolfPlaces[i].x, WolfPlaces[i].z, 180f + i * 20f, headZone: false);
                var m = model;
                model.AddComponent<Wolf_Idle>(c => { c.myTransform = m; c.deathsound = GameSounds.Get(DeathSound(name)); });
                places.Add(new Vector3(WolfPlaces[i].x, 0, WolfPlaces[i].z));
            }
            else if (i == 0)
            {
                // Every night level has the leader out: it patrols, and charges once the hunter has fired.
                model = predators.Wolf(scene, rig, name, WolfPlaces[i].x, WolfPlaces[i].z, runSpeed: 5f).Node;
                model.GetComponent<Wolf_Controller>()!.deathsound = GameSounds.Get(DeathSound(name));
                places.Add(new Vector3(WolfPlaces[i].x, 0, WolfPlaces[i].z));
            }
            else model = Walker<Wolf_Controller_New>(scene, rig, name, Species.Wolf, WolfPlaces[i], 7f, i * 29f, places);
            model.SetActive(i < 2);
        }
        for (int i = 0; i < BoarPlaces.Length; i++)
        {
            string name = "boar" + (i + 1);
            SceneNode model;
            if (i is 1 or 4)
            {
                model = Animal(scene, rig.Animals, name, Species.Boar, BoarPlaces[i].x, BoarPlaces[i].z, 200f + i * 35f, headZone: false);
                var m = model;
                model.AddComponent<BoarController_Idle>(c => { c.myTransform = m; c.deathsound = GameSounds.Get(DeathSound(name)); });
                places.Add(new Vector3(BoarPlaces[i].x, 0, BoarPlaces[i].z));
            }
            else model = Walker<BoarController_Walk>(scene, rig, name, Species.Boar, BoarPlaces[i], 6f, i * 41f, places);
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
}
