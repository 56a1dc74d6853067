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
/// "Level6": snow mountains. Stags browse a high valley below the first stand; wolves roam a wide
/// snowfield below the second, under the peaks. Grey winter light for every level.
/// </summary>
public static class Level6Scene
{
    internal static readonly (string name, float x, float z, float fx, float fz)[] Stands =
    {
        ("stagcampoint", 0, -60, 0, 30),
        ("WolfCamPoint", 170, -50, 165, 50),
    };

    private static readonly (float x, float z)[] StagPlaces = { (-15, 20), (20, 35), (-35, 55), (10, 70) };
    private static readonly (float x, float z)[] WolfPlaces = { (145, 20), (180, 35), (160, 60), (200, 75), (135, 80), (175, 105) };
    private static readonly (float x, float z, float r)[] Valleys = { (0, 40, 75), (165, 60, 80) };

    private static readonly (float x, float z, float h, float w)[] Peaks =
    {
        (-150, 300, 95, 55), (-20, 340, 80, 60), (90, 310, 125, 50), (230, 300, 105, 55), (340, 190, 90, 50), (-250, 180, 70, 55),
    };

    private static float Shape(float x, float z)
    {
        float h = 10f * MathF.Sin(x / 80f + 0.4f) * MathF.Cos(z / 95f) + 5f * MathF.Sin((x - z) / 47f) + 1.5f * MathF.Cos(x / 19f + z / 27f);
        float open = 1f;
        foreach (var v in Valleys) open = MathF.Min(open, Dist(x, z, v.x, v.z) / (v.r * 1.5f));
        foreach (var s in Stands) open = MathF.Min(open, LevelGround.SegmentDistance(x, z, s.x, s.z, s.fx, s.fz) / 85f);
        h *= Math.Clamp(open, 0.1f, 1f);
        foreach (var s in Stands) h += 6f * MathF.Exp(-((x - s.x) * (x - s.x) + (z - s.z) * (z - s.z)) / (26f * 26f));
        // Foothills close the valleys in; a row of peaks stands on the skyline behind them.
        float r = Dist(x, z, 80, 40);
        if (r > 200) h += (r - 200) * 0.3f;
        foreach (var (px, pz, ph, pw) in Peaks) h += ph * MathF.Exp(-((x - px) * (x - px) + (z - pz) * (z - pz)) / (pw * pw));
        return h;
    }

    public static void Build(Scene scene)
    {
        var pal = SnowMountains;
        var ground = LevelGround.Build(scene, 760, 153, Shape, pal.Low, pal.High, pal.Steep);
        UseGround(ground);
        var sky = new SkyMaterial("snow-day") { Zenith = Color.Hex("#7e9cc0"), Horizon = Color.Hex("#e8eef3"), Ground = Color.Hex("#c8d0d6"), Clouds = 0.7f };
        Light(scene, new Vector3(30, -25, 0), Color.Hex("#eef3ff"), 1.05f, new Color(0.56f, 0.6f, 0.66f), Color.Hex("#dfe6ec"), 0.0022f, sky);

        // The set-up comes first in the scene: it places the hunter before his view starts.
        var controller = scene.CreateNode("Level_Controller_Snow").AddComponent<Level_Controller_Snow>();
        var first = Stands[0];
        var rig = BuildCommon(scene, new Vector3(first.x, ground.Height(first.x, first.z), first.z), 0);
        var stands = scene.CreateNode("Stands");
        foreach (var s in Stands) Marker(scene, stands, s.name, s.x, s.z, s.fx, s.fz);
        rig.Hunter.Rotation = scene.FindIncludingInactive("stagcampoint")!.Rotation;
        var nv = NightVisionOn(rig.Hunter, enabled: false, gain: 0.9f);

        var places = new List<Vector3>();
        for (int i = 0; i < StagPlaces.Length; i++)
        {
            int n = i + 1;
            var at = StagPlaces[i];
            float side = at.x < 0 ? -1f : 1f;
            (float x, float z)[] escape = { (at.x + side * 10, at.z + 12), (at.x + side * 16, at.z + 24), (at.x + side * 20, at.z + 34) };
            var model = FleeingStag<Stag_Controller_Snow>(scene, rig, "Stag" + n, at, 7f, n * 33f, escape, places);
            model.SetActive(n <= 2);
        }
        for (int i = 0; i < WolfPlaces.Length; i++)
        {
            int n = i + 1;
            string name = "Wolf" + n;
            var (x, z) = WolfPlaces[i];
            SceneNode model;
            if (n is 3 or 6)
            {
                model = Animal(scene, rig.Animals, name, Species.Wolf, x, z, 190f + n * 25f, headZone: false);
                var m = model;
                model.AddComponent<Wolf_Idle>(c => { c.myTransform = m; c.deathsound = GameSounds.Get(DeathSound(name)); });
                places.Add(new Vector3(x, 0, z));
            }
            else model = Walker<Wolf_Controller_New>(scene, rig, name, Species.Wolf, (x, z), 8f, n * 27f, places);
            model.SetActive(false);
        }

        WireByName(controller, scene);
        controller.playerTransform = rig.Hunter;
        controller.nightvision = nv;

        var lines = Lines(Stands.Select(s => new Vector2(s.x, s.z)), places);
        var scenery = scene.CreateNode("Scenery");
        Scatter(scene, ground, scenery, "SnowPines", Pine(pal), 61, 380, 340, lines, 9f,
            (x, z) => Valleys.All(v => Dist(x, z, v.x, v.z) > v.r + 20) && Stands.All(s => Dist(x, z, s.x, s.z) > 25) && ground.Height(x, z) < 60);
        Scatter(scene, ground, scenery, "Boulders", Boulder(pal, 13), 62, 90, 320, lines, 6f,
            (x, z) => Valleys.All(v => Dist(x, z, v.x, v.z) > v.r - 10), 0.6f, 1.8f, 0f);
        UseGround(null);
    }
}
