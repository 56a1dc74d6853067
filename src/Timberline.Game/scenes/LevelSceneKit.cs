using System.Numerics;
using System.Reflection;
using Timberline.Core.Audio;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Rifle;
using Timberline.Game.Shots;

namespace Timberline.Game.Scenes;

/// <summary>
/// What every level scene holds (hunter, mission controller, kill tally, health, cash, reward label,
/// light and sky) and the way an animal is put into a level: its model, its hit zones named after
/// it, its sound source and its controller.
/// </summary>
public static class LevelSceneKit
{
    /// <summary>Eye height of the hunter above the ground: his node, and so his markers, sit at the eye.</summary>
    public const float EyeHeight = HunterView.EyeHeight;

    /// <summary>
    /// Builds the parts every level scene shares; the hunter starts standing at the given ground point.
    /// A level's set-up node must be created before this, so that it places the hunter before his
    /// view takes its starting rotation.
    /// </summary>
    public static LevelNodes BuildCommon(Scene scene, Vector3 hunterAt, float hunterYaw)
    {
        var hunter = HunterRig.Build(scene, hunterAt, hunterYaw);
        MissionTestScene.AddMissionObjects(scene);
        ActionCameraRig.Build(scene);
        scene.CreateNode("Ambience").AddComponent<Atmosphere.LevelAmbience>(a => a.Look = ground?.Look ?? Content.Scenery.PaletteKind.MeadowForest);
        // A level started straight from the command line still gets the stored graphics choice,
        // and builds now what the start-up screens would have built (no stall at the first zoom or shot).
        Frontend.LookSettings.ApplyGraphics();
        ContentWarmup.WarmAll();
        return new LevelNodes
        {
            Hunter = hunter,
            LabelTemplate = RewardLabel.CreateTemplate(),
            Points = scene.CreateNode("Points"),
            Animals = scene.CreateNode("Animals"),
        };
    }

    /// <summary>Sun, ambient light, fog and sky of a level.</summary>
    public static void Light(Scene scene, Vector3 sunEuler, Color sun, float intensity, Color ambient, Color fog, float fogDensity, SkyMaterial sky)
    {
        var node = scene.CreateNode("Directional Light");
        node.Rotation = MathX.Euler(sunEuler);
        node.AddComponent<Light>(l => { l.Color = sun; l.Intensity = intensity; });
        RenderSettings.AmbientLight = ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = fog;
        RenderSettings.FogDensity = fogDensity;
        RenderSettings.Skybox = sky;
    }

    /// <summary>A point node (patrol, escape, marker) at ground height plus <paramref name="lift"/>.</summary>
    public static SceneNode Point(Scene scene, SceneNode parent, string name, float x, float z, float lift = 0f)
    {
        var n = scene.CreateNode(name, parent);
        n.Position = new Vector3(x, Ground(x, z) + lift, z);
        return n;
    }

    /// <summary>A hunter marker at eye height over (x, z), facing the point (fx, fz).</summary>
    public static SceneNode Marker(Scene scene, SceneNode parent, string name, float x, float z, float fx, float fz)
    {
        var n = Point(scene, parent, name, x, z, EyeHeight);
        n.Rotation = MathX.Euler(0, MathF.Atan2(fx - x, fz - z) * MathX.Rad2Deg, 0);
        return n;
    }

    private static LevelGround? ground;

    /// <summary>The ground the points and animals of the scene being built stand on.</summary>
    public static void UseGround(LevelGround? g) => ground = g;

    public static float Ground(float x, float z) => ground?.Height(x, z) ?? 0f;

    /// <summary>
    /// Puts an animal model named <paramref name="name"/> at (x, z) facing <paramref name="yaw"/>, with a
    /// sound source and hit zones: a body zone on its "Body" part, and for stags a head zone on its
    /// "Head" part. Each zone's collider node carries the animal's name, which is what the kill tests compare.
    /// </summary>
    public static SceneNode Animal(Scene scene, SceneNode parent, string name, Species species, float x, float z, float yaw, bool headZone)
    {
        var template = AnimalModels.Create(species);
        var model = scene.Instantiate(template, new Vector3(x, Ground(x, z), z), MathX.Euler(0, yaw, 0), parent);
        model.Name = name;
        model.AddComponent<SoundSource>(s => s.Spatial = true);
        var size = ZoneSize(species);
        var body = model.Find("Body") ?? model;
        Zone<Hit_Body>(scene, body, name, size.body, Vector3.Zero);
        if (headZone && model.Find("Head") is { } head) Zone<Hit_Head>(scene, head, name, size.head, size.headCentre);
        return model;
    }

    private static void Zone<T>(Scene scene, SceneNode part, string name, Vector3 size, Vector3 centre) where T : Component, new()
    {
        var zone = scene.CreateNode(name, part);
        zone.LocalPosition = Vector3.Zero;
        zone.LocalRotation = Quaternion.Identity;
        var s = part.LossyScale;
        var inv = new Vector3(1f / MathF.Max(s.X, 1e-3f), 1f / MathF.Max(s.Y, 1e-3f), 1f / MathF.Max(s.Z, 1e-3f));
        zone.LocalScale = inv;
        zone.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = centre; c.MaterialName = "Flesh"; });
        zone.AddComponent<T>();
    }

    /// <summary>
    /// Body box (metres, about the body part), and head box (about the head part, reaching forward
    /// over the muzzle) of each species, a little inside the model's silhouette: a shot that only
    /// grazes the outline misses.
    /// </summary>
    private static (Vector3 body, Vector3 head, Vector3 headCentre) ZoneSize(Species species) => species switch
    {
        Species.Stag => (new Vector3(0.48f, 0.64f, 1.5f), new Vector3(0.24f, 0.26f, 0.52f), new Vector3(0, -0.05f, 0.14f)),
        // A rabbit has no head zone: its body box covers the head too, and is a little larger than the
        // animal, which is a few pixels wide at 50 m through the first rifle's scope.
        Species.Rabbit => (new Vector3(0.3f, 0.38f, 0.6f), new Vector3(0.1f, 0.1f, 0.13f), new Vector3(0, 0, 0.03f)),
        Species.Boar => (new Vector3(0.48f, 0.64f, 1.25f), new Vector3(0.32f, 0.32f, 0.5f), new Vector3(0, -0.06f, 0.12f)),
        Species.Wolf => (new Vector3(0.29f, 0.36f, 0.98f), new Vector3(0.2f, 0.2f, 0.38f), new Vector3(0, 0, 0.1f)),
        _ => (new Vector3(0.5f), new Vector3(0.2f), Vector3.Zero),
    };

    /// <summary>Adds a patrolling controller with its four points laid out around the animal's place.</summary>
    public static T Patrol<T>(Scene scene, LevelNodes rig, SceneNode model, SceneNode controllerNode, (float x, float z)[] route) where T : PatrolAnimal, new()
    {
        var c = controllerNode.AddComponent<T>();
        c.myTransform = model;
        c.player = rig.Hunter;
        c.deathsound = GameSounds.Get(DeathSound(model.Name));
        var pts = new SceneNode[4];
        for (int i = 0; i < 4; i++) pts[i] = Point(scene, rig.Points, $"{model.Name}_target{i + 1}", route[i].x, route[i].z);
        c.starttarget = pts[0]; c.target2 = pts[1]; c.target3 = pts[2]; c.target4 = pts[3];
        if (c is StagBase stag)
        {
            stag.bodyhit = model.GetComponentInChildren<Hit_Body>(true);
            stag.headhit = model.GetComponentInChildren<Hit_Head>(true);
            stag.labelobject = rig.LabelTemplate;
        }
        return c;
    }

    /// <summary>The three escape points of a fleeing stag.</summary>
    public static void Escape(Scene scene, LevelNodes rig, FleeingStag stag, (float x, float z)[] route)
    {
        var name = stag.myTransform?.Name ?? stag.Node.Name;
        stag.runpoint1 = Point(scene, rig.Points, $"{name}_run1", route[0].x, route[0].z);
        stag.runpoint2 = Point(scene, rig.Points, $"{name}_run2", route[1].x, route[1].z);
        stag.runpoint3 = Point(scene, rig.Points, $"{name}_run3", route[2].x, route[2].z);
    }

    /// <summary>A square patrol of half-size <paramref name="r"/> around (x, z), turned by <paramref name="turn"/> degrees.</summary>
    public static (float x, float z)[] Square(float x, float z, float r, float turn = 0f)
    {
        var pts = new (float, float)[4];
        for (int i = 0; i < 4; i++)
        {
            float a = (turn + 45f + 90f * i) * MathX.Deg2Rad;
            pts[i] = (x + MathF.Sin(a) * r * 1.414f, z + MathF.Cos(a) * r * 1.414f);
        }
        return pts;
    }

    /// <summary>The death call of an animal, by the family its name starts with.</summary>
    public static string DeathSound(string animalName) =>
        animalName.StartsWith("Stag", StringComparison.OrdinalIgnoreCase) ? "death_stag"
        : animalName.StartsWith("Rabbit", StringComparison.OrdinalIgnoreCase) ? "death_rabbit"
        : animalName.StartsWith("boar", StringComparison.OrdinalIgnoreCase) ? "death_boar"
        : animalName.StartsWith("wolf", StringComparison.OrdinalIgnoreCase) ? "death_wolf"
        : "death";

    /// <summary>Sets the spawner's node fields from the scene's nodes of the same names, as the scene editor would.</summary>
    public static void WireByName(Component target, Scene scene)
    {
        foreach (var f in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType != typeof(SceneNode)) continue;
            var node = scene.FindIncludingInactive(f.Name);
            if (node is not null) f.SetValue(target, node);
        }
    }

    /// <summary>The animal's own body and head zones.</summary>
    public static void Zones(SceneNode model, out Hit_Body? body, out Hit_Head? head)
    {
        body = model.GetComponentInChildren<Hit_Body>(true);
        head = model.GetComponentInChildren<Hit_Head>(true);
    }
}

/// <summary>The nodes every level scene shares: the hunter, the reward label's template, the markers' and the animals' parents.</summary>
public sealed class LevelNodes
{
    public required SceneNode Hunter { get; init; }
    public required SceneNode LabelTemplate { get; init; }
    public required SceneNode Points { get; init; }
    public required SceneNode Animals { get; init; }
}
