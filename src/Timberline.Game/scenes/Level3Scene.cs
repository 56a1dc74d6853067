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

    // Duck rounds over the lake: centre, height over the water, half-width of the loop.
    private static readonly (float x, float z, float lift, float r)[] DuckRounds = SightRange.Nearer(Stand, 0.45f,
        (-20, 70, 10, 17), (15, 85, 12, 18), (-40, 100, 14, 17), (35, 110, 11, 19), (0, 125, 16, 18), (-55, 80, 12, 16),
        (50, 75, 13, 17), (-15, 150, 18, 18), (25, 145, 15, 18), (-60, 130, 14, 17), (60, 130, 16, 17), (5, 100, 9, 16));
    private static readonly (float x, float z)[] DuckWander = SightRange.Nearer(Stand, 0.45f, (-25, 95), (20, 105), (0, 80));

    // Stags by night on the meadows beside the lake; each flees further along its shore.
    private static readonly (float x, float z)[] StagPlaces = { (-70, 40), (-95, 80), (70, 40), (92, 75), (-40, 20), (38, 26), (-100, 110) };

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
        for (int i = 0; i < DuckRounds.Length; i++)
        {
            var (x, z, lift, r) = DuckRounds[i];
            if (i + 1 is 6 or 11) plan.Sit(x, z, lift); else plan.Fly(Birds.Circuit(new Vector3(x, lift, z), r, (i + 1) * 53f));
        }
        foreach (var (x, z) in DuckWander) plan.Sit(x, z, 10f);
        for (int i = 0; i < StagPlaces.Length; i++)
        {
            var at = StagPlaces[i];
            plan.Clearings.Add(new Clearing(at.x, at.z, 14f, flatten: true));
            plan.Sit(at.x, at.z, 1.3f);
            plan.Walk(Square(at.x, at.z, 6f, (i + 1) * 37f), 1.3f);
            if (i + 1 is not (3 or 6)) plan.Walk(Escape(at), 1.3f);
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
        for (int i = 0; i < DuckRounds.Length; i++)
        {
            int n = i + 1;
            var (x, z, lift, r) = DuckRounds[i];
            float over = water - Ground(x, z) + lift;
            // Ducks 6 and 11 wander over the water; the rest keep their rounds.
            var model = n is 6 or 11
                ? WanderBird<Duck_Controller>(scene, rig, "Duck" + n, Species.Duck, (x, z), over, Birds.DuckSpeed, duckPlaces)
                : LoopBird<Duck_ControllerNew>(scene, rig, "Duck" + n, Species.Duck, (x, z), over, r, n * 53f, Birds.DuckSpeed, duckPlaces);
            // Stored: four ducks (the mission board plays the scene as stored).
            model.SetActive(n <= 4);
        }
        for (int i = 0; i < StagPlaces.Length; i++)
        {
            int n = i + 1;
            var at = StagPlaces[i];
            var escape = Escape(at);
            var model = n is 3 or 6
                ? Walker<StagController_Walking>(scene, rig, "Stag" + n, Species.Stag, at, 6f, n * 37f, stagPlaces)
                : FleeingStag<Stag_Controller>(scene, rig, "Stag" + n, at, 6f, n * 37f, escape, stagPlaces);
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
