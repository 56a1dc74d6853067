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
/// "Level1": a clearing in a dark pine forest, seen from a knoll at its southern edge. Wolves roam the
/// western half, boars root in the eastern half. Stored at dusk; every level turns it to night, and
/// the hunter's scope carries night vision.
/// </summary>
public static class Level1Scene
{
    internal static readonly Vector2 Stand = new(0, -20);
    private static readonly Vector2 Clearing = new(0, 70);

    private static readonly (float x, float z)[] WolfPlaces = { (-40, 40), (-15, 60), (-55, 80), (-25, 105), (-70, 55), (-45, 125), (-10, 90) };
    private static readonly (float x, float z)[] BoarPlaces = { (35, 35), (15, 65), (55, 70), (30, 100), (70, 45), (50, 120) };
    private static readonly (float x, float z)[] RockPlaces = { (-5, 30), (20, 48), (-30, 72), (8, 110) };

    private static float Shape(float x, float z)
    {
        float h = 4f * MathF.Sin(x / 60f) * MathF.Cos(z / 75f) + 2.2f * MathF.Sin((x + z) / 38f) + 1f * MathF.Cos(x / 17f - z / 23f);
        // The clearing is nearly flat and the knoll stands over it, so nothing of the ground hides an animal.
        float open = Dist(x, z, Clearing.X, Clearing.Y) / 140f;
        open = MathF.Min(open, LevelGround.SegmentDistance(x, z, Stand.X, Stand.Y, Clearing.X, Clearing.Y) / 120f);
        h *= Math.Clamp(open, 0.12f, 1f);
        h += 3.5f * MathF.Exp(-((x - Stand.X) * (x - Stand.X) + (z - Stand.Y) * (z - Stand.Y)) / (22f * 22f));
        float r = Dist(x, z, 0, 60);
        if (r > 200) h += (r - 200) * 0.3f;
        return h;
    }

    public static void Build(Scene scene)
    {
        var pal = NightForest;
        var ground = LevelGround.Build(scene, 640, 129, Shape, pal.Low, pal.High, pal.Steep);
        UseGround(ground);
        var dusk = new SkyMaterial("forest-dusk") { Zenith = Color.Hex("#2c3f6e"), Horizon = Color.Hex("#e39a62"), Ground = Color.Hex("#2a2a26"), Clouds = 0.4f };
        var night = NightSky("forest-night");
        Light(scene, new Vector3(12, -60, 0), Color.Hex("#ffc48a"), 0.9f, new Color(0.30f, 0.28f, 0.30f), Color.Hex("#2b3140"), 0.0025f, dusk);
        var mainlight = scene.Find("Directional Light");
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

        WireByName(controller, scene);
        controller.mainlight = mainlight;
        controller.skyboxday = dusk;
        controller.skyboxnight = night;
        controller.nightvision = nv;
        controller.rocks = rocks;

        var lines = Lines(new[] { Stand }, places);
        var forest = scene.CreateNode("Forest");
        Scatter(scene, ground, forest, "Pines", Pine(pal), 21, 520, 300, lines, 9f,
            (x, z) => Dist(x, z, Clearing.X, Clearing.Y) > 105 && Dist(x, z, Stand.X, Stand.Y) > 22);
        Scatter(scene, ground, forest, "Understorey", Boulder(pal, 5), 22, 60, 260, lines, 6f,
            (x, z) => Dist(x, z, Clearing.X, Clearing.Y) > 95, 0.4f, 0.9f, 0f);
        UseGround(null);
    }
}
