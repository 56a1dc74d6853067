using System.Numerics;
using Timberline.Core.Scenes;
using Timberline.Game.ActionCam;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Content.Scenery;
using static Timberline.Game.Scenes.LevelSceneKit;

namespace Timberline.Game.Scenes;

/// <summary>
/// How the mission scenes are laid out: the landscape is generated around everything the animals use
/// (their places, patrols, escapes and charges kept open to the hunter's stand), then the predators go in.
/// </summary>
internal sealed class PredatorPlacing
{
    private readonly Vector2 stand;
    private readonly List<SightLine> sight = new();
    private readonly List<Route> routes = new();

    public PredatorPlacing(Vector2 stand) => this.stand = stand;

    /// <summary>A place the hunter must see (an animal's body about a metre up).</summary>
    public void See(float x, float z) => sight.Add(SightLine.OverGround(stand, EyeHeight, new Vector2(x, z), 1f, 3f, 0.8f));

    /// <summary>A path an animal walks or runs, kept free of plants and seen from the stand.</summary>
    public void Walk(params (float x, float z)[] points)
    {
        routes.Add(new Route(points.Select(p => new Vector2(p.x, p.z)).ToArray(), 4f));
        foreach (var p in points) See(p.x, p.z);
    }

    /// <summary>The generated ground; it becomes the ground the points and animals are put on.</summary>
    public LevelGround Build(Scene scene, PaletteKind palette, int seed, float size = 640f)
    {
        var plan = new LandscapePlan { Seed = seed, Palette = palette, Size = size, Resolution = 129, Focus = stand, AutoLake = false };
        plan.Clearings.Add(new Clearing(stand.X, stand.Y, 14f, flatten: true, bare: true));
        plan.SightLines.AddRange(sight);
        plan.Routes.AddRange(routes);
        var terrain = Landscape.Build(scene, plan);
        var ground = new LevelGround { Terrain = terrain };
        UseGround(ground);
        return ground;
    }

    /// <summary>The two approach points of a lion's charge from (x, z): bent a little to one side, so it shows its flank.</summary>
    public (Vector2 p1, Vector2 p2) Approach(float x, float z)
    {
        var from = new Vector2(x, z);
        var along = stand - from;
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (x < stand.X ? -1f : 1f);
        return (from + along * 0.35f + side * 14f, from + along * 0.7f + side * 8f);
    }

    /// <summary>Plans a lion's patrol and charge.</summary>
    public void PlanLion(float x, float z, float patrol = 8f)
    {
        Walk(Square(x, z, patrol, x * 0.7f));
        var (p1, p2) = Approach(x, z);
        Walk((x, z), (p1.X, p1.Y), (p2.X, p2.Y), (stand.X, stand.Y));
    }

    /// <summary>A lion patrolling a square around (x, z) whose charge runs over its two approach points to the hunter.</summary>
    public LionController Lion(Scene scene, LevelNodes rig, string name, float x, float z, float runSpeed, float patrol = 8f)
    {
        var model = Animal(scene, rig.Animals, name, Species.Lion, x, z, 180f, headZone: false);
        var c = Patrol<LionController>(scene, rig, model, model, Square(x, z, patrol, x * 0.7f));
        c.deathsound = GameSounds.Get("death_lion");
        c.runSpeed = runSpeed;
        c.attackdistance = 5f;
        var (p1, p2) = Approach(x, z);
        c.attackpoint1 = Point(scene, rig.Points, name + "_attack1", p1.X, p1.Y);
        c.attackpoint2 = Point(scene, rig.Points, name + "_attack2", p2.X, p2.Y);
        return c;
    }

    public void PlanBear(float x, float z) => Walk(Square(x, z, 9f, z * 0.5f));

    /// <summary>A snow bear patrolling a square around (x, z); it charges only a hunter within 50 units.</summary>
    public Bear_Controller_Snow Bear(Scene scene, LevelNodes rig, string name, float x, float z, float runSpeed)
    {
        var model = Animal(scene, rig.Animals, name, Species.Bear, x, z, 90f, headZone: false);
        var c = Patrol<Bear_Controller_Snow>(scene, rig, model, model, Square(x, z, 9f, z * 0.5f));
        c.deathsound = GameSounds.Get("death_bear");
        c.runSpeed = runSpeed;
        return c;
    }

    /// <summary>The scene's three wander points, tagged "target1" to "target3" (shared by every wanderer of the scene).</summary>
    public static void WanderPoints(Scene scene, LevelNodes rig, params (float x, float z)[] at)
    {
        for (int i = 0; i < at.Length; i++)
            Point(scene, rig.Points, $"Wander{i + 1}", at[i].x, at[i].z).Tag = "target" + (i + 1);
    }

    /// <summary>A bear that wanders the tagged points and chases a hunter within 50 units once he has fired.</summary>
    public BearEnemy1 WanderingBear(Scene scene, LevelNodes rig, string name, float x, float z, float runSpeed)
    {
        var model = Animal(scene, rig.Animals, name, Species.Bear, x, z, 90f, headZone: false);
        return model.AddComponent<BearEnemy1>(c =>
        {
            c.Myself = model;
            c.myplayer = rig.Hunter;
            c.runspeed = runSpeed;
            c.deathsound = GameSounds.Get("death_bear");
        });
    }

    /// <summary>
    /// The bear that stops the hunt when it reaches the hunter: it wanders the tagged points and, once he
    /// has fired, comes round over one of the points tagged "Attack1" to "Attack3" and then "Attack5".
    /// It moves without following the ground, so its whole round must lie on level ground.
    /// </summary>
    public BearEnemy StoppingBear(Scene scene, LevelNodes rig, string name, float x, float z, (float x, float z)[] flank, (float x, float z) last)
    {
        var model = Animal(scene, rig.Animals, name, Species.Bear, x, z, 180f, headZone: false);
        for (int i = 0; i < flank.Length; i++) Point(scene, rig.Points, $"{name}_attack{i + 1}", flank[i].x, flank[i].z).Tag = "Attack" + (i + 1);
        Point(scene, rig.Points, $"{name}_attack5", last.x, last.z).Tag = "Attack5";
        return model.AddComponent<BearEnemy>(c => { c.Myself = model; c.myplayer = rig.Hunter; });
    }

    /// <summary>The five approach points of a wolf's charge from (x, z): a bend out to one side and back in.</summary>
    public Vector2[] WolfApproach(float x, float z)
    {
        var from = new Vector2(x, z);
        var along = stand - from;
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (x < stand.X ? -1f : 1f);
        float[] at = { 0.15f, 0.32f, 0.5f, 0.68f, 0.84f };
        float[] off = { 6f, 11f, 13f, 10f, 5f };
        return at.Select((t, i) => from + along * t + side * off[i]).ToArray();
    }

    /// <summary>Plans an attacking wolf's patrol and charge.</summary>
    public void PlanWolf(float x, float z, float patrol = 7f, float turn = 0f)
    {
        Walk(Square(x, z, patrol, turn));
        Walk(WolfApproach(x, z).Select(p => (p.X, p.Y)).Prepend((x, z)).Append((stand.X, stand.Y)).ToArray());
    }

    /// <summary>A wolf that patrols a square around (x, z) and, once the hunter has fired, runs over five points to him and bites.</summary>
    public Wolf_Controller Wolf(Scene scene, LevelNodes rig, string name, float x, float z, float runSpeed, float patrol = 7f, float turn = 0f)
    {
        var model = Animal(scene, rig.Animals, name, Species.Wolf, x, z, 180f, headZone: false);
        var c = Patrol<Wolf_Controller>(scene, rig, model, model, Square(x, z, patrol, turn));
        c.runSpeed = runSpeed;
        var p = WolfApproach(x, z);
        c.attackpoint1 = Point(scene, rig.Points, name + "_attack1", p[0].X, p[0].Y);
        c.attackpoint2 = Point(scene, rig.Points, name + "_attack2", p[1].X, p[1].Y);
        c.attackpoint3 = Point(scene, rig.Points, name + "_attack3", p[2].X, p[2].Y);
        c.attackpoint4 = Point(scene, rig.Points, name + "_attack4", p[3].X, p[3].Y);
        c.attackpoint5 = Point(scene, rig.Points, name + "_attack5", p[4].X, p[4].Y);
        return c;
    }

    /// <summary>The escape of a fleeing stag from (x, z): sideways and away from the stand.</summary>
    public static (float x, float z)[] Escape(float x, float z)
    {
        float side = x < 0 ? -1f : 1f;
        return new[] { (x + side * 10, z + 12), (x + side * 18, z + 24), (x + side * 22, z + 34) };
    }

    /// <summary>The bullet camera, unless the shared level parts already brought one.</summary>
    public static void ActionCamera(Scene scene)
    {
        if (scene.FindObjectOfType<AS_ActionCamera>(includeInactive: true) is null) ActionCameraRig.Build(scene);
    }
}
