using System.Numerics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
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
        ("Rabbitcampoint", 150, -10, 148, 45),
        ("Rabbitcampoint2", 215, 40, 145, 42),
    };

    // Stag meadow: each stag's place; its patrol is a square around it, its escape runs sideways and away.
    private static readonly (float x, float z)[] StagPlaces =
    {
        (-30, 10), (10, 25), (-60, 40), (30, 55), (-10, 70), (50, 10), (-70, -10), (15, 90), (-40, 100), (55, 80),
    };

    private static readonly (float x, float z)[] RabbitPlaces =
    {
        (150, 40), (132, 36), (165, 55), (140, 60), (165, 40), (128, 48), (160, 50), (150, 68), (138, 15), (168, 18), (125, 70),
    };

    private static readonly (float x, float z)[] WanderPoints = { (140, 35), (158, 50), (150, 28) };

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
        var ground = LevelGround.Build(scene, 700, 141, Shape, Color.Hex("#6f9a48"), Color.Hex("#8fae5a"), Color.Hex("#6e6a4e"));
        UseGround(ground);
        Light(scene, new Vector3(42, -35, 0), Color.Hex("#fff1d8"), 1.1f, new Color(0.42f, 0.44f, 0.40f), Color.Hex("#b9c9c4"), 0.0022f,
            new SkyMaterial("meadow-day") { Zenith = Color.Hex("#4a82c9"), Horizon = Color.Hex("#cfe0e6"), Clouds = 0.35f });

        // The set-up comes first in the scene: it places the hunter before his view starts.
        var spawner = scene.CreateNode("StagInstantiate").AddComponent<StagInstantiate>();
        var first = Stands[0];
        var rig = BuildCommon(scene, new Vector3(first.x, ground.Height(first.x, first.z), first.z), 0);
        var stands = scene.CreateNode("Stands");
        foreach (var s in Stands) Marker(scene, stands, s.name, s.x, s.z, s.fx, s.fz);
        rig.Hunter.Rotation = scene.FindIncludingInactive("campoint1")!.Rotation;

        var sight = new List<Vector3>();
        for (int i = 0; i < StagPlaces.Length; i++) AddStag(scene, rig, i + 1, StagPlaces[i], sight);
        for (int i = 0; i < RabbitPlaces.Length; i++) AddRabbit(scene, rig, i, RabbitPlaces[i], sight);
        for (int i = 0; i < WanderPoints.Length; i++)
        {
            var w = Point(scene, rig.Points, $"RabbitWander{i + 1}", WanderPoints[i].x, WanderPoints[i].z);
            w.Tag = "target" + (i + 1);
        }

        WireByName(spawner, scene);
        spawner.player = rig.Hunter;

        // Trees ring the meadows and stay out of every line from a stand to an animal's ground.
        var lines = new List<(Vector3, Vector3)>();
        foreach (var s in Stands)
            foreach (var to in sight) lines.Add((new Vector3(s.x, 0, s.z), to));
        ground.Trees(scene, 5, 420, 330, lines, 9f,
            (x, z) => Dist(x, z, -10, 45) > 105 && Dist(x, z, 150, 40) > 45 && Dist(x, z, first.x, first.z) > 25, Color.Hex("#2f5a33"));
        UseGround(null);
    }

    private static void AddStag(Scene scene, Rig rig, int n, (float x, float z) at, List<Vector3> sight)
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
        // The scene as stored (entered with no level flag) shows the first two stags.
        model.SetActive(n <= 2);
    }

    private static void AddRabbit(Scene scene, Rig rig, int n, (float x, float z) at, List<Vector3> sight)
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
                break;
            default:
                var route = Square(at.x, at.z, 5f, n * 31f);
                // Hopping a little slower than a stag walks keeps a running rabbit a fair shot at 50 m.
                Patrol<Rabbit_ControllerNew>(scene, rig, model, model, route).moveSpeed = 2f;
                foreach (var p in route) sight.Add(new Vector3(p.x, 0, p.z));
                break;
        }
        model.SetActive(false);
    }
}
