using System.Numerics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Content.Meshes;
using Timberline.Game.Content.Scenery;
using Timberline.Game.Level;
using static Timberline.Game.Scenes.LevelSceneKit;

namespace Timberline.Game.Scenes;

/// <summary>
/// "Level4": open rolling hills. Wolves roam the valley below the first hilltop stand, boars root on
/// the eastern slopes, and the eagles' places hang over the western ridge.
/// </summary>
public static class Level4Scene
{
    internal static readonly (string name, float x, float z, float fx, float fz)[] Stands =
    {
        // Each stand is near enough its valley for the first rifle's scope to show every animal of it plainly.
        ("wolfcampoint", 0, -45, 0, 50),
        ("BoarCamPoint1", 160, -30, 160, 60),
        ("BoarCamPoint2", 250, 60, 160, 60),
        ("eagle1campoint", -160, 10, -160, 70),
        ("eagle1campoint2", -215, 65, -160, 70),
    };

    private static readonly (float x, float z)[] WolfPlaces = { (-20, 40), (25, 60), (5, 95) };

    private static readonly (float x, float z)[] BoarPlaces =
    {
        (150, 40), (175, 55), (130, 70), (190, 85), (160, 100), (120, 40), (200, 30), (145, 108),
    };

    // Eagles wait here (height above the ground) until their own behaviour is added.
    // They are drawn in toward the middle of their ridge, within plain sight of both eagle stands.
    private static readonly (float x, float z, float lift)[] EaglePlaces = SightRange.Nearer(new Vector2(-160, 75), 0.5f,
        (-170, 50, 28, 0), (-140, 70, 32, 0), (-190, 80, 30, 0), (-150, 100, 35, 0), (-120, 50, 26, 0), (-200, 40, 30, 0),
        (-165, 130, 34, 0), (-130, 110, 30, 0), (-205, 110, 28, 0), (-175, 20, 25, 0), (-115, 85, 33, 0), (-185, 65, 36, 0))
        .Select(e => (e.x, e.z, e.lift)).ToArray();

    // Where each stand looks: the valley its animals use.
    private static readonly (float x, float z, float r)[] Valleys = { (5, 65, 70), (160, 70, 75), (-160, 75, 80) };

    private static float Shape(float x, float z)
    {
        float h = 9f * MathF.Sin(x / 95f + 0.6f) * MathF.Cos(z / 120f) + 5f * MathF.Sin((x + z) / 70f) + 2f * MathF.Cos(x / 33f - z / 41f);
        // Valleys, and the slopes between a stand and its valley, are kept shallow: the stands look down into them.
        float open = 1f;
        foreach (var v in Valleys) open = MathF.Min(open, Dist(x, z, v.x, v.z) / (v.r * 1.4f));
        foreach (var s in Stands)
        {
            var v = Valleys.MinBy(v => Dist2(s.x, s.z, v.x, v.z));
            open = MathF.Min(open, LevelGround.SegmentDistance(x, z, s.x, s.z, v.x, v.z) / 90f);
        }
        h *= Math.Clamp(open, 0.12f, 1f);
        h += 3f * MathF.Sin(x / 160f) * MathF.Sin(z / 140f);
        foreach (var s in Stands) h += 7f * MathF.Exp(-Dist2(x, z, s.x, s.z) / (35f * 35f));
        float r = MathF.Sqrt(x * x + z * z);
        if (r > 300) h += (r - 300) * 0.3f;
        return h;
    }

    private static float Dist(float x, float z, float a, float b) => MathF.Sqrt(Dist2(x, z, a, b));

    /// <summary>A closed patrol loop as a route.</summary>
    private static Route Loop((float x, float z)[] pts, float width) =>
        new(pts.Append(pts[0]).Select(p => new Vector2(p.x, p.z)).ToList(), width);
    private static float Dist2(float x, float z, float a, float b) => (x - a) * (x - a) + (z - b) * (z - b);

    public static void Build(Scene scene)
    {
        var ground = LevelGround.Build(scene, 800, 161, Shape, PaletteKind.OpenHills, seed: 4);
        UseGround(ground);
        // The kit's open-hills day (its ground and tree colours were chosen under it), with the
        // level's thinner haze: the hills are seen far.
        var air = Palettes.Atmosphere(PaletteKind.OpenHills, SkyKind.Day);
        var day = air.Sky;
        var night = new SkyMaterial("hills-night") { Zenith = Color.Hex("#0b1426"), Horizon = Color.Hex("#26324a"), Stars = 1f, Moon = true };
        Light(scene, new Vector3(air.SunPitch, air.SunYaw, 0), air.SunColor, air.SunIntensity, air.Ambient, air.FogColor, 0.0015f, day);

        // The set-up comes first in the scene: it places the hunter before his view starts.
        var spawner = scene.CreateNode("WolfInstantiate").AddComponent<WolfInstantiate>();
        var first = Stands[0];
        var rig = BuildCommon(scene, new Vector3(first.x, ground.Height(first.x, first.z), first.z), 0);
        var stands = scene.CreateNode("Stands");
        foreach (var s in Stands) Marker(scene, stands, s.name, s.x, s.z, s.fx, s.fz);
        rig.Hunter.Rotation = scene.FindIncludingInactive("wolfcampoint")!.Rotation;

        var sight = new List<Vector3>();
        var routes = new List<Route>();
        for (int i = 0; i < WolfPlaces.Length; i++)
        {
            var (x, z) = WolfPlaces[i];
            string name = "wolf" + (i + 1);
            var model = Animal(scene, rig.Animals, name, Species.Wolf, x, z, 160f + i * 40f, headZone: false);
            // Two wolves roam; the third stands watching the valley.
            if (i < 2)
            {
                var route = Square(x, z, 10f, i * 30f);
                Patrol<Wolf_Controller_New>(scene, rig, model, model, route);
                foreach (var p in route) sight.Add(new Vector3(p.x, 0, p.z));
                routes.Add(Loop(route, 3f));
            }
            else model.AddComponent<Wolf_Idle>(c => { c.myTransform = model; c.deathsound = GameSounds.Get(DeathSound(name)); });
            sight.Add(new Vector3(x, 0, z));
            model.SetActive(i < 2);
        }
        for (int i = 0; i < BoarPlaces.Length; i++)
        {
            var (x, z) = BoarPlaces[i];
            string name = "boar" + (i + 1);
            var model = Animal(scene, rig.Animals, name, Species.Boar, x, z, 200f + i * 45f, headZone: false);
            // Boars 2, 5 and 8 stand rooting; the rest walk small rounds.
            if (i is 1 or 4 or 7) model.AddComponent<BoarController_Idle>(c => { c.myTransform = model; c.deathsound = GameSounds.Get(DeathSound(name)); });
            else
            {
                var route = Square(x, z, 8f, i * 25f);
                Patrol<BoarController_Walk>(scene, rig, model, model, route);
                foreach (var p in route) sight.Add(new Vector3(p.x, 0, p.z));
                routes.Add(Loop(route, 3f));
            }
            sight.Add(new Vector3(x, 0, z));
            model.SetActive(false);
        }
        for (int i = 0; i < EaglePlaces.Length; i++)
        {
            var (x, z, lift) = EaglePlaces[i];
            var eagle = scene.Instantiate(AnimalModels.Create(Species.Eagle), new Vector3(x, ground.Height(x, z) + lift, z), Core.Mathematics.MathX.Euler(0, i * 30f, 0), rig.Animals);
            eagle.Name = "eagle" + (i + 1);
            sight.Add(new Vector3(x, 0, z));
            eagle.SetActive(false);
        }

        Birds.FillEagleNodes(scene);
        WireByName(spawner, scene);
        spawner.player = rig.Hunter;
        spawner.skyboxday = day;
        spawner.skyboxnight = night;

        // Open grassland: copses and lone trees on the hills between the valleys, scrub and rocks on
        // the slopes, grass at the stands; every valley and every line from a stand stays open.
        var dress = new Dressing
        {
            // Copses, scrub and rocks thinned to what the software renderer draws at full rate.
            Seed = 4, Extent = 380, LineWidth = 5f, WoodsShare = 0.12f, Trees = 0.4f, Open = 0.5f, Routes = routes,
            Stands = Stands.Select(s => new Vector2(s.x, s.z)).ToList(),
            Targets = sight.Select(p => new Vector2(p.X, p.Z)).ToList(),
            Woods = (x, z) =>
            {
                float edge = float.MaxValue;
                foreach (var v in Valleys) edge = MathF.Min(edge, Dist(x, z, v.x, v.z) - v.r);
                if (edge <= 10) return 0f;
                return Math.Clamp((Noise.Fbm(x / 70f - 5f, z / 70f + 11f, 44, 3) - 0.55f) * 5f, 0f, 1f);
            },
        };
        dress.KeepGrassOffLines();
        ground.Dress(scene, dress);
        UseGround(null);
    }
}
