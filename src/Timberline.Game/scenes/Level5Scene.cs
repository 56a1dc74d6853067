using System.Numerics;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Content.Meshes;
using Timberline.Game.Content.Scenery;
using Timberline.Game.Level;
using static Timberline.Game.Scenes.LevelSceneKit;

namespace Timberline.Game.Scenes;

/// <summary>
/// "Level5": a meadow in a pine forest. Stags graze the big meadow north of the first stand; rabbits
/// sit in a smaller clearing to the east, watched from two low knolls.
/// </summary>
public static class Level5Scene
{
    // Hunter stands: (x, z) and the point each faces.
    internal static readonly (string name, float x, float z, float fx, float fz)[] Stands =
    {
        ("campoint1", -20, -60, -5, 45),
        ("campoint2", -120, 40, 0, 40),
        ("Rabbitcampoint", 150, 5, 148, 45),
        ("Rabbitcampoint2", 183, 35, 145, 42),
    };

    // Stag meadow: each stag's place; its patrol is a square around it, its escape runs sideways and away.
    private static readonly (float x, float z)[] StagPlaces =
    {
        (-30, 10), (10, 25), (-60, 40), (30, 55), (-10, 70), (50, 10), (-70, -10), (15, 90), (-40, 100), (55, 80),
    };

    // The rabbits' meadow, drawn together so that every rabbit is within the first rifle's plain sight of both rabbit stands.
    private static readonly Vector2 RabbitMeadow = new(150, 40);

    private static readonly (float x, float z)[] RabbitPlaces = SightRange.Nearer(RabbitMeadow, 0.5f,
        (150, 40), (132, 36), (165, 55), (140, 60), (165, 40), (128, 48), (160, 50), (150, 68), (138, 15), (168, 18), (125, 70));

    private static readonly (float x, float z)[] WanderPoints = SightRange.Nearer(RabbitMeadow, 0.5f, (140, 35), (158, 50), (150, 28));

    private static float Shape(float x, float z)
    {
        float h = 3.5f * MathF.Sin(x / 70f) * MathF.Cos(z / 85f) + 2f * MathF.Sin((x - z) / 45f) + 1.2f * MathF.Cos(x / 23f + z / 31f);
        // The meadows are gentle, the hunter's knolls stand a little above them, the far forest rises.
        float meadow = MathF.Min(Dist(x, z, -10, 45) / 110f, Dist(x, z, 150, 40) / 60f);
        h *= Math.Clamp(meadow, 0.25f, 1f);
        foreach (var s in Stands) h += 2.5f * MathF.Exp(-Dist2(x, z, s.x, s.z) / (18f * 18f));
        float r = MathF.Sqrt(x * x + z * z);
        if (r > 260) h += (r - 260) * 0.25f;
        return h;
    }

    private static float Dist(float x, float z, float a, float b) => MathF.Sqrt(Dist2(x, z, a, b));
    private static float Dist2(float x, float z, float a, float b) => (x - a) * (x - a) + (z - b) * (z - b);

    public static void Build(Scene scene)
    {
        var ground = LevelGround.Build(scene, 700, 141, Shape, PaletteKind.MeadowForest, seed: 5);
        UseGround(ground);
        // The kit's meadow-forest day: its ground and tree colours were chosen under this light.
        var air = Palettes.Atmosphere(PaletteKind.MeadowForest, SkyKind.Day);
        Light(scene, new Vector3(air.SunPitch, air.SunYaw, 0), air.SunColor, air.SunIntensity, air.Ambient, air.FogColor, air.FogDensity, air.Sky);

        // The set-up comes first in the scene: it places the hunter before his view starts.
        var spawner = scene.CreateNode("StagInstantiate").AddComponent<StagInstantiate>();
        var first = Stands[0];
        var rig = BuildCommon(scene, new Vector3(first.x, ground.Height(first.x, first.z), first.z), 0);
        var stands = scene.CreateNode("Stands");
        foreach (var s in Stands) Marker(scene, stands, s.name, s.x, s.z, s.fx, s.fz);
        rig.Hunter.Rotation = scene.FindIncludingInactive("campoint1")!.Rotation;

        var sight = new List<Vector3>();
        var routes = new List<Route>();
        for (int i = 0; i < StagPlaces.Length; i++) AddStag(scene, rig, i + 1, StagPlaces[i], sight, routes);
        for (int i = 0; i < RabbitPlaces.Length; i++) AddRabbit(scene, rig, i, RabbitPlaces[i], sight, routes);
        for (int i = 0; i < WanderPoints.Length; i++)
        {
            var w = Point(scene, rig.Points, $"RabbitWander{i + 1}", WanderPoints[i].x, WanderPoints[i].z);
            w.Tag = "target" + (i + 1);
        }

        WireByName(spawner, scene);
        spawner.player = rig.Hunter;

        // The second rabbit stand is in the forest: standing there, the hunter is in its shade.
        var cover = Stands.First(s => s.name == "Rabbitcampoint2");
        CoverZone.Place(scene, "ForestShade", cover.x, ground.Height(cover.x, cover.z), cover.z);

        // Woods ring the meadows, thickening away from them; lone trees, scrub and rocks dot the open
        // ground; nothing but grass stands between a stand and any place an animal uses.
        var dress = new Dressing
        {
            // Trees thinned to what the software renderer draws at full rate.
            Seed = 5, Extent = 330, LineWidth = 5f, WoodsShare = 0.45f, Trees = 0.55f, Routes = routes,
            // A pine forest with some broadleaf among it.
            Mix = new VegetationMix(Pines: 9f, Broadleaf: 3.5f, Bushes: 8f, Grass: 220f, Reeds: 0f, Rocks: 2.5f, DeadTrees: 0.4f),
            Stands = Stands.Select(s => new Vector2(s.x, s.z)).ToList(),
            Targets = sight.Select(p => new Vector2(p.X, p.Z)).ToList(),
            Woods = (x, z) =>
            {
                float edge = MathF.Min(Dist(x, z, -10, 45) - 105, Dist(x, z, 150, 40) - 45);
                if (edge <= 0 || Dist(x, z, first.x, first.z) < 25) return 0f;
                return Math.Clamp(edge / 35f, 0f, 1f) * (0.45f + 0.55f * Noise.Fbm(x / 90f + 7f, z / 90f - 3f, 55, 3));
            },
        };
        dress.KeepGrassOffLines();
        ground.Dress(scene, dress);
        UseGround(null);
    }

    /// <summary>A closed patrol loop as a route.</summary>
    private static Route Loop((float x, float z)[] pts, float width) =>
        new(pts.Append(pts[0]).Select(p => new Vector2(p.x, p.z)).ToList(), width);

    private static void AddStag(Scene scene, LevelNodes rig, int n, (float x, float z) at, List<Vector3> sight, List<Route> routes)
    {
        string name = "Stag" + n;
        var model = Animal(scene, rig.Animals, name, Species.Stag, at.x, at.z, n * 37f, headZone: true);
        var route = Square(at.x, at.z, 7f, n * 23f);
        float side = at.x < -10 ? -1f : 1f;
        (float x, float z)[] escape = { (at.x + side * 8, at.z + 14), (at.x + side * 14, at.z + 26), (at.x + side * 18, at.z + 34) };
        // Stags 3, 7 and 9 only walk, stag 5 circles without a first leg; the rest flee once the hunter fires.
        if (n is 3 or 7 or 9) Patrol<StagController_Walking>(scene, rig, model, model, route);
        else if (n == 5)
        {
            var c = model.AddComponent<StagHeadShoot_Controller>();
            c.myTransform = model;
            c.deathsound = Content.GameSounds.Get(DeathSound(name));
            c.labelobject = rig.LabelTemplate;
            Zones(model, out c.bodyhit, out c.headhit);
            c.target1 = Point(scene, rig.Points, $"{name}_target1", route[0].x, route[0].z);
            c.target2 = Point(scene, rig.Points, $"{name}_target2", route[1].x, route[1].z);
            c.target3 = Point(scene, rig.Points, $"{name}_target3", route[2].x, route[2].z);
            c.target4 = Point(scene, rig.Points, $"{name}_target4", route[3].x, route[3].z);
        }
        else Escape(scene, rig, Patrol<Stag_Controller>(scene, rig, model, model, route), escape);
        foreach (var p in route.Concat(escape)) sight.Add(new Vector3(p.x, 0, p.z));
        routes.Add(Loop(route, 3f));
        // A fleeing stag breaks off from anywhere on its round.
        foreach (var p in route.Append(at)) routes.Add(new Route(new[] { new Vector2(p.x, p.z), new Vector2(escape[0].x, escape[0].z) }, 3f));
        routes.Add(new Route(escape.Select(p => new Vector2(p.x, p.z)).ToList(), 3f));
        // The scene as stored (entered with no level flag) shows the first two stags.
        model.SetActive(n <= 2);
    }

    private static void AddRabbit(Scene scene, LevelNodes rig, int n, (float x, float z) at, List<Vector3> sight, List<Route> routes)
    {
        string name = "Rabbit" + n;
        var model = Animal(scene, rig.Animals, name, Species.Rabbit, at.x, at.z, n * 53f, headZone: false);
        var sound = Content.GameSounds.Get(DeathSound(name));
        sight.Add(new Vector3(at.x, 0, at.z));
        switch (n)
        {
            case 0 or 3 or 7:
                model.AddComponent<Rabbit_Idle>(c => { c.Myself = model; c.deathsound = sound; });
                break;
            case 5 or 9:
                model.AddComponent<Rabbit_Controller>(c => { c.Myself = model; c.deathsound = sound; });
                foreach (var w in WanderPoints) sight.Add(new Vector3(w.x, 0, w.z));
                routes.Add(Loop(WanderPoints, 2f));
                foreach (var w in WanderPoints) routes.Add(new Route(new[] { new Vector2(at.x, at.z), new Vector2(w.x, w.z) }, 2f));
                break;
            default:
                var route = Square(at.x, at.z, 5f, n * 31f);
                // Hopping a little slower than a stag walks keeps a running rabbit a fair shot at 50 m.
                Patrol<Rabbit_ControllerNew>(scene, rig, model, model, route).moveSpeed = 2f;
                foreach (var p in route) sight.Add(new Vector3(p.x, 0, p.z));
                routes.Add(Loop(route, 2f));
                break;
        }
        model.SetActive(false);
    }
}
