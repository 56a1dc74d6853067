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
