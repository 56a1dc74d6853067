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
/// "Level3": a wetland lake below a reed-fringed bank. By day ducks circle over the water among
/// willows and reeds; by night stags come down to the meadows either side of the lake under dark
/// pines. The two scenery groups (`DuckTree` by day, `StagTree` by night) are switched by the levels.
/// </summary>
public static class Level3Scene
{
    // The stand is on the lake's near shore and the ducks' rounds are drawn in toward it, so that every
    // duck stays within the first rifle's plain sight.
    internal static readonly Vector2 Stand = new(0, 10);
    private static readonly Vector2 Lake = new(0, 105);
    private const float LakeR = 62f;

    // Ducks over the lake: each circles a loop (half-width, turn) at its height over the water; ducks 6
    // and 11 wander over it instead. Their rounds are drawn in toward the stand.
    private static readonly HerdMember[] Ducks = SightRange.Flock(Stand, 0.45f,
    [
        new(-20, 70, Habit.Round, 17, 53, Lift: 10), new(15, 85, Habit.Round, 18, 106, Lift: 12), new(-40, 100, Habit.Round, 17, 159, Lift: 14),
        new(35, 110, Habit.Round, 19, 212, Lift: 11), new(0, 125, Habit.Round, 18, 265, Lift: 16), new(-55, 80, Habit.Wanders, 16, Lift: 12),
        new(50, 75, Habit.Round, 17, 371, Lift: 13), new(-15, 150, Habit.Round, 18, 424, Lift: 18), new(25, 145, Habit.Round, 18, 477, Lift: 15),
        new(-60, 130, Habit.Round, 17, 530, Lift: 14), new(60, 130, Habit.Wanders, 17, Lift: 16), new(5, 100, Habit.Round, 16, 636, Lift: 9),
    ]);
    private static readonly (float x, float z)[] DuckWander = SightRange.Nearer(Stand, 0.45f, (-25, 95), (20, 105), (0, 80));

    // Stags by night on the meadows beside the lake; each flees further along its shore, but 3 and 6 only walk their rounds.
    private static readonly HerdMember[] Stags =
    [
        new(-70, 40, Habit.Flees, 6, 37), new(-95, 80, Habit.Flees, 6, 74), new(70, 40, Habit.Round, 6, 111), new(92, 75, Habit.Flees, 6, 148),
        new(-40, 20, Habit.Flees, 6, 185), new(38, 26, Habit.Round, 6, 222), new(-100, 110, Habit.Flees, 6, 259),
    ];

    /// <summary>A stag's flight: away from the water, outward along the shore.</summary>
    private static (float x, float z)[] Escape((float x, float z) at)
    {
        float side = at.x < 0 ? -1f : 1f;
        return new[] { (at.x + side * 14, at.z + 8), (at.x + side * 26, at.z + 14), (at.x + side * 34, at.z + 22) };
    }

    private static bool InLake(float x, float z, float margin = 1f) => Dist(x, z, Lake.X, Lake.Y) < LakeR * margin;

    public static void Build(Scene scene)
    {
        var pal = Wetland;
        var plan = new LandPlan();
        plan.Stand(Stand.X, Stand.Y);
        foreach (var a in Ducks)
        {
            if (a.Habit == Habit.Wanders) plan.Sit(a.X, a.Z, a.Lift); else plan.Fly(Birds.Circuit(new Vector3(a.X, a.Lift, a.Z), a.Round, a.Turn));
        }
        foreach (var (x, z) in DuckWander) plan.Sit(x, z, 10f);
        foreach (var a in Stags)
        {
            plan.Clearings.Add(new Clearing(a.X, a.Z, 14f, flatten: true));
            plan.Sit(a.X, a.Z, 1.3f);
            plan.Walk(Square(a.X, a.Z, a.Round, a.Turn), 1.3f);
            if (a.Habit == Habit.Flees) plan.Walk(Escape(a.At), 1.3f);
        }
        var ground = Land(scene, PaletteKind.WetlandLake, 31, plan, SkyKind.Day, new Lake(Lake, LakeR), 0.7f, out var land);
        UseGround(ground);
        float water = land.WaterLevel;
        var day = land.Atmosphere.Sky;
        var night = Palettes.Atmosphere(PaletteKind.WetlandLake, SkyKind.Night).Sky;
        var mainlight = land.Sun;
        // The night levels have no night vision here: a full moon over the lake lights the stags.
        Moonlight(scene, new Vector3(35, 190, 0), 0.8f);
        // The surface catches falling ducks and bullets; its corners lie under the banks.
        var lake = scene.CreateNode("Lake");
        lake.Position = new Vector3(Lake.X, water, Lake.Y);
        lake.AddComponent<Core.Physics.BoxCollider>(c => { c.Size = new Vector3(LakeR * 2f, 0.2f, LakeR * 2f); c.Center = new Vector3(0, -0.1f, 0); c.MaterialName = "Water"; });

        var controller = scene.CreateNode("DuckLevelController").AddComponent<DuckLevelController>();
        var rig = BuildCommon(scene, new Vector3(Stand.X, ground.Height(Stand.X, Stand.Y), Stand.Y), 0);
        var nv = NightVisionOn(rig.Hunter, enabled: false, gain: 0.9f);

        var duckPlaces = new List<Vector3>();
        var stagPlaces = new List<Vector3>();
        WanderPoints(scene, rig, DuckWander, duckPlaces);
        for (int i = 0; i < Ducks.Length; i++)
        {
            int n = i + 1;
            var a = Ducks[i];
            float over = water - Ground(a.X, a.Z) + a.Lift;
            var model = a.Habit == Habit.Wanders
                ? WanderBird<Duck_Controller>(scene, rig, "Duck" + n, Species.Duck, a.At, over, Birds.DuckSpeed, duckPlaces)
                : LoopBird<Duck_ControllerNew>(scene, rig, "Duck" + n, Species.Duck, a.At, over, a.Round, a.Turn, Birds.DuckSpeed, duckPlaces);
            // Stored: four ducks (the mission board plays the scene as stored).
            model.SetActive(n <= 4);
        }
        for (int i = 0; i < Stags.Length; i++)
        {
            int n = i + 1;
            var a = Stags[i];
            var model = a.Habit == Habit.Flees
                ? FleeingStag<Stag_Controller>(scene, rig, "Stag" + n, a.At, a.Round, a.Turn, Escape(a.At), stagPlaces)
                : Walker<StagController_Walking>(scene, rig, "Stag" + n, Species.Stag, a.At, a.Round, a.Turn, stagPlaces);
            // Stored: three stags on the banks as well, for the mission board's night stag hunt.
            model.SetActive(n <= 3);
        }

        WireByName(controller, scene);
        controller.mainlight = mainlight;
        controller.skyboxday = day;
        controller.skyboxnight = night;
        controller.nightvision = nv;

        // Day scenery: willows round the water. Night scenery: dark pines round the meadows.
        var stand = new[] { Stand };
        var lines = Lines(stand, duckPlaces.Concat(stagPlaces));
        var duckTree = scene.CreateNode("DuckTree");
        Scatter(scene, ground, duckTree, "Willows", Broadleaf(pal), 41, 160, 280, lines, 8f,
            (x, z) => !InLake(x, z, 1.15f) && Dist(x, z, Stand.X, Stand.Y) > 25 && Dist(x, z, Lake.X, Lake.Y) > 95);
        var stagTree = scene.CreateNode("StagTree");
        Scatter(scene, ground, stagTree, "NightPines", Pine(pal with { Foliage = Color.Hex("#2c4a33") }), 43, 380, 300, lines, 9f,
            (x, z) => !InLake(x, z, 1.2f) && Dist(x, z, Stand.X, Stand.Y) > 25 && Dist(x, z, Lake.X, Lake.Y) > 120);
        Scatter(scene, ground, stagTree, "ShoreStones", Boulder(pal, 9), 44, 50, 150, lines, 5f,
            (x, z) => !InLake(x, z, 1.25f) && InLake(x, z, 1.5f), 0.3f, 0.8f, 0f);
        // The scene as stored is the duck day.
        stagTree.SetActive(false);
        controller.DuckTree = duckTree;
        controller.StagTree = stagTree;

        UseGround(null);
    }
}
