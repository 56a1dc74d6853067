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
/// "Level3": a wetland lake below a reed-fringed bank. By day ducks circle over the water among
/// willows and reeds; by night stags come down to the meadows either side of the lake under dark
/// pines. The two scenery groups (`DuckTree` by day, `StagTree` by night) are switched by the levels.
/// </summary>
public static class Level3Scene
{
    internal static readonly Vector2 Stand = new(0, -10);
    private static readonly Vector2 Lake = new(0, 105);
    private const float LakeRx = 75f, LakeRz = 60f, WaterLevel = -2.2f;

    // Duck rounds over the lake: centre, height over the water, half-width of the loop.
    private static readonly (float x, float z, float lift, float r)[] DuckRounds =
    {
        (-20, 70, 10, 17), (15, 85, 12, 18), (-40, 100, 14, 17), (35, 110, 11, 19), (0, 125, 16, 18), (-55, 80, 12, 16),
        (50, 75, 13, 17), (-15, 150, 18, 18), (25, 145, 15, 18), (-60, 130, 14, 17), (60, 130, 16, 17), (5, 100, 9, 16),
    };
    private static readonly (float x, float z)[] DuckWander = { (-25, 95), (20, 105), (0, 80) };

    // Stags by night on the meadows beside the lake; each flees further along its shore.
    private static readonly (float x, float z)[] StagPlaces = { (-62, 48), (-80, 85), (55, 50), (80, 80), (-30, 35), (30, 30), (-90, 110) };

    private static float Shape(float x, float z)
    {
        float h = 3f * MathF.Sin(x / 50f) * MathF.Cos(z / 65f) + 1.5f * MathF.Sin((x + z) / 29f) + 0.6f * MathF.Cos(x / 11f - z / 17f);
        float open = MathF.Min(Dist(x, z, Lake.X, Lake.Y) / 150f, LevelGround.SegmentDistance(x, z, Stand.X, Stand.Y, Lake.X, Lake.Y) / 90f);
        h *= Math.Clamp(open, 0.1f, 1f);
        // Dry banks: the water only lies in the basin.
        h = MathF.Max(h, -1f);
        // The lake basin: an elliptic hollow whose floor lies under the water.
        float ex = (x - Lake.X) / LakeRx, ez = (z - Lake.Y) / LakeRz;
        float e = MathF.Sqrt(ex * ex + ez * ez);
        h -= 5f * (1f - SmoothStep(0.75f, 1.15f, e));
        h += 3f * MathF.Exp(-((x - Stand.X) * (x - Stand.X) + (z - Stand.Y) * (z - Stand.Y)) / (20f * 20f));
        float r = Dist(x, z, 0, 80);
        if (r > 190) h += (r - 190) * 0.3f;
        return h;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static bool InLake(float x, float z, float margin = 1f)
    {
        float ex = (x - Lake.X) / (LakeRx * margin), ez = (z - Lake.Y) / (LakeRz * margin);
        return ex * ex + ez * ez < 1f;
    }

    public static void Build(Scene scene)
    {
        var pal = Wetland;
        var ground = LevelGround.Build(scene, 640, 161, Shape, pal.Low, pal.High, pal.Steep);
        UseGround(ground);
        var day = new SkyMaterial("lake-day") { Zenith = Color.Hex("#4c86cf"), Horizon = Color.Hex("#dbe8ec"), Clouds = 0.4f };
        var night = NightSky("lake-night");
        Light(scene, new Vector3(45, -30, 0), Color.Hex("#fff4df"), 1.15f, new Color(0.5f, 0.52f, 0.52f), Color.Hex("#c9d6da"), 0.0018f, day);
        var mainlight = scene.Find("Directional Light");
        // The night levels have no night vision here: a full moon over the lake lights the stags.
        Moonlight(scene, new Vector3(35, 190, 0), 0.8f);
        var lake = Water(scene, "Lake", Lake, LakeRx * 1.02f, LakeRz * 1.02f, WaterLevel, Color.Hex("#3f6f86"));
        // The surface catches falling ducks and bullets; its corners lie under the banks.
        lake.AddComponent<Core.Physics.BoxCollider>(c => { c.Size = new Vector3(LakeRx * 2f, 0.2f, LakeRz * 2f); c.Center = new Vector3(0, -0.1f, 0); c.MaterialName = "Water"; });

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
            float over = WaterLevel - Ground(x, z) + lift;
            // Ducks 6 and 11 wander over the water; the rest keep their rounds.
            var model = n is 6 or 11
                ? WanderBird<Duck_Controller>(scene, rig, "Duck" + n, Species.Duck, (x, z), over, Birds.DuckSpeed, duckPlaces)
                : LoopBird<Duck_ControllerNew>(scene, rig, "Duck" + n, Species.Duck, (x, z), over, r, n * 53f, Birds.DuckSpeed, duckPlaces);
            model.SetActive(n <= 3);
        }
        for (int i = 0; i < StagPlaces.Length; i++)
        {
            int n = i + 1;
            var at = StagPlaces[i];
            float side = at.x < 0 ? -1f : 1f;
            // Away from the water: outward along the shore.
            (float x, float z)[] escape = { (at.x + side * 14, at.z + 8), (at.x + side * 26, at.z + 14), (at.x + side * 34, at.z + 22) };
            var model = n is 3 or 6
                ? Walker<StagController_Walking>(scene, rig, "Stag" + n, Species.Stag, at, 6f, n * 37f, stagPlaces)
                : FleeingStag<Stag_Controller>(scene, rig, "Stag" + n, at, 6f, n * 37f, escape, stagPlaces);
            model.SetActive(false);
        }

        WireByName(controller, scene);
        controller.mainlight = mainlight;
        controller.skyboxday = day;
        controller.skyboxnight = night;
        controller.nightvision = nv;

        // Day scenery: willows and reeds round the water. Night scenery: dark pines round the meadows.
        var stand = new[] { Stand };
        var lines = Lines(stand, duckPlaces.Concat(stagPlaces));
        var duckTree = scene.CreateNode("DuckTree");
        Scatter(scene, ground, duckTree, "Willows", Broadleaf(pal), 41, 160, 280, lines, 8f,
            (x, z) => !InLake(x, z, 1.15f) && Dist(x, z, Stand.X, Stand.Y) > 25 && Dist(x, z, Lake.X, Lake.Y) > 95);
        Scatter(scene, ground, duckTree, "Reeds", Reeds(pal), 42, 260, 120, Lines(stand, stagPlaces), 2f,
            (x, z) => !InLake(x, z, 0.93f) && InLake(x, z, 1.12f) && Dist(x, z, Stand.X, Stand.Y) > 15, 0.8f, 1.3f, 0.6f);
        var stagTree = scene.CreateNode("StagTree");
        Scatter(scene, ground, stagTree, "NightPines", Pine(pal with { Foliage = Color.Hex("#2c4a33") }), 43, 380, 300, lines, 9f,
            (x, z) => !InLake(x, z, 1.2f) && Dist(x, z, Stand.X, Stand.Y) > 25 && Dist(x, z, Lake.X, Lake.Y) > 120);
        Scatter(scene, ground, stagTree, "ShoreStones", Boulder(pal, 9), 44, 50, 150, lines, 5f,
            (x, z) => !InLake(x, z, 1.05f) && InLake(x, z, 1.4f), 0.3f, 0.8f, 0f);
        // The scene as stored is the duck day.
        stagTree.SetActive(false);
        controller.DuckTree = duckTree;
        controller.StagTree = stagTree;

        UseGround(null);
    }
}
