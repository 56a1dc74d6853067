using System.Numerics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.ActionCam;
using Timberline.Game.Content;
using Timberline.Game.Shots;

namespace Timberline.Game.Scenes;

/// <summary>
/// Practice targets of the range scene, down range of a hunter at the origin looking along +Z:
/// a head-and-body stag board that logs its hits (straight ahead at 60 m), posts that fall over and
/// stand up again, steel figures that fall apart into a ragdoll (and come back), and crates.
/// Also places the action camera when the scene has none, so the bullet camera can be tried.
/// </summary>
public static class RangeTargets
{
    /// <summary>Where the stag board stands (on the ground below this point, raised to the hunter's eye line).</summary>
    public static readonly Vector3 StagBoard = new(0, 0, 60);

    private static readonly Color Wood = Color.Hex("#a8793f");
    private static readonly Color Steel = Color.Hex("#6d737c");
    private static readonly Color Board = Color.Hex("#8b5a2b");
    private static readonly Color Paint = Color.Hex("#e8e2d0");

    public static void Build(Scene scene)
    {
        terrain = scene.FindObjectOfType<Terrain>(includeInactive: true);
        if (scene.FindObjectOfType<AS_ActionCamera>(includeInactive: true) is null) ActionCameraRig.Build(scene);
        var root = scene.CreateNode("RangeTargets");

        BuildStagBoard(scene, root, StagBoard);
        foreach (var (x, z) in new[] { (-8f, 30f), (-4f, 40f), (4f, 35f), (9f, 45f) }) BuildPost(scene, root, new Vector3(x, 0, z));
        foreach (var (x, z) in new[] { (12f, 55f), (-13f, 75f) })
        {
            var spot = scene.CreateNode("SteelSpot", root);
            spot.Position = OnGround(new Vector3(x, 0, z));
            spot.AddComponent<RangeRespawn>(r => r.Delay = 6f);
        }
        foreach (var (x, z, s) in new[] { (6f, 22f, 1f), (-6f, 18f, 0.8f), (15f, 90f, 1.4f) }) BuildCrate(scene, root, new Vector3(x, 0, z), s);
    }

    // The scene's own terrain: while the scene is being built its components are not awake yet.
    private static Terrain? terrain;

    private static Vector3 OnGround(Vector3 p) => new(p.X, terrain?.SampleHeight(p.X, p.Z) ?? p.Y, p.Z);

    private static SceneNode Box(SceneNode parent, string name, Vector3 size, Color color, Vector3 localPosition)
    {
        var n = parent.CreateChild(name);
        n.LocalPosition = localPosition;
        n.AddComponent<MeshRenderer>(r => { r.Mesh = SandboxShapes.Box(size, color); r.Material = new Material(name); });
        return n;
    }

    /// <summary>A flat stag board with a body and a head zone; its log says which was hit.</summary>
    private static void BuildStagBoard(Scene scene, SceneNode parent, Vector3 at)
    {
        var ground = OnGround(at);
        // On a mound that brings its body to the hunter's eye line, so a level shot from the stand hits it.
        float eye = scene.FindWithTag("MainCamera")?.Position.Y ?? 1.7f;
        float mound = MathF.Max(0f, eye - 1.25f - ground.Y);
        if (mound > 0.05f)
        {
            var m = scene.CreateNode("StagMound", parent);
            m.Position = ground + new Vector3(0, mound / 2 - 0.3f, 0.8f);
            m.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3f, mound + 0.6f, 2.4f); c.MaterialName = "Ground"; });
            Box(m, "Earth", new Vector3(3f, mound + 0.6f, 2.4f), Color.Hex("#6b5a3e"), Vector3.Zero);
        }
        var board = scene.CreateNode("RangeStag", parent);
        board.Position = ground + new Vector3(0, mound, 0);
        board.Rotation = MathX.Euler(0, 180, 0); // faces the hunter
        Box(board, "LegFront", new Vector3(0.12f, 0.9f, 0.05f), Board, new Vector3(0.5f, 0.45f, 0));
        Box(board, "LegBack", new Vector3(0.12f, 0.9f, 0.05f), Board, new Vector3(-0.5f, 0.45f, 0));
        var body = Box(board, "RangeStagBody", new Vector3(1.5f, 0.7f, 0.06f), Board, new Vector3(0, 1.25f, 0));
        body.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.5f, 0.7f, 0.3f); c.MaterialName = "Wood"; });
        var bodyZone = body.AddComponent<Hit_Body>(z => { z.RootObject = board; z.Sounds = new[] { GameSounds.Get("impact_wood") }; z.ParticleHit = ImpactEffects.Splinters; });
        Box(board, "Neck", new Vector3(0.2f, 0.45f, 0.05f), Board, new Vector3(0.7f, 1.7f, 0));
        var head = Box(board, "RangeStagHead", new Vector3(0.4f, 0.3f, 0.06f), Paint, new Vector3(0.85f, 2.0f, 0));
        head.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.4f, 0.3f, 0.3f); c.MaterialName = "Wood"; });
        var headZone = head.AddComponent<Hit_Head>(z => { z.RootObject = board; z.Sounds = new[] { GameSounds.Get("impact_wood") }; z.ParticleHit = ImpactEffects.Splinters; });
        board.AddComponent<RangeHitLog>(l => { l.body = bodyZone; l.head = headZone; });
    }

    /// <summary>A loose post that a hit knocks over; it stands up again by itself.</summary>
    private static void BuildPost(Scene scene, SceneNode parent, Vector3 at)
    {
        // A flat footing, so a post on a slope stands until a shot knocks it over.
        var foot = scene.CreateNode("PostFoot", parent);
        foot.Position = OnGround(at);
        foot.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.7f, 0.3f, 0.7f));
        Box(foot, "Footing", new Vector3(0.7f, 0.3f, 0.7f), Steel, Vector3.Zero);
        var post = scene.CreateNode("Post", parent);
        post.Position = foot.Position + new Vector3(0, 0.15f + 0.8f + 0.01f, 0);
        post.Rotation = MathX.Euler(0, 180, 0);
        post.AddComponent<PhysicsBody>(b => b.Mass = 2f);
        post.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.3f, 1.6f, 0.16f); c.MaterialName = "Wood"; });
        post.AddComponent<Hit_Normal>(z => { z.Sounds = new[] { GameSounds.Get("impact_wood") }; z.ParticleHit = ImpactEffects.Splinters; });
        Box(post, "Plank", new Vector3(0.3f, 1.6f, 0.16f), Wood, Vector3.Zero);
        Box(post, "Bull", new Vector3(0.16f, 0.16f, 0.17f), Paint, new Vector3(0, 0.5f, 0));
        var keeper = scene.CreateNode("DummyTarget", parent);
        keeper.AddComponent<DummyTarget>(d => d.Target = post);
    }

    /// <summary>A crate: a hit only sounds and splinters.</summary>
    private static void BuildCrate(Scene scene, SceneNode parent, Vector3 at, float size)
    {
        var crate = scene.CreateNode("Crate", parent);
        crate.Position = OnGround(at) + new Vector3(0, size / 2, 0);
        crate.Rotation = MathX.Euler(0, 20 * size, 0);
        crate.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size); c.MaterialName = "Wood"; });
        crate.AddComponent<Hit_Normal>(z => { z.Sounds = new[] { GameSounds.Get("impact_wood") }; z.ParticleHit = ImpactEffects.Splinters; });
        Box(crate, "Boards", new Vector3(size), Wood, Vector3.Zero);
    }

    /// <summary>A steel figure with hit points; at zero it is swapped for its ragdoll.</summary>
    internal static SceneNode SteelFigure(Scene scene, SceneNode spot)
    {
        var figure = scene.CreateNode("SteelFigure", spot);
        figure.LocalPosition = Vector3.Zero;
        figure.LocalRotation = MathX.Euler(0, 180, 0);
        var trunk = figure.CreateChild("Root");
        trunk.LocalPosition = new Vector3(0, 1.1f, 0);
        Box(trunk, "Plate", new Vector3(0.5f, 0.8f, 0.05f), Steel, Vector3.Zero);
        var head = Box(trunk, "Head", new Vector3(0.25f, 0.25f, 0.05f), Steel, new Vector3(0, 0.6f, 0));
        Box(figure, "Stand", new Vector3(0.08f, 0.7f, 0.08f), Steel, new Vector3(0, 0.35f, 0));
        var status = figure.AddComponent<Status>(s => { s.hp = 100; s.deadbody = new[] { SteelRagdoll() }; });
        foreach (var part in new[] { trunk, head })
        {
            part.AddComponent<BoxCollider>(c => { c.Size = part == trunk ? new Vector3(0.5f, 0.8f, 0.2f) : new Vector3(0.25f, 0.25f, 0.2f); c.MaterialName = "Rock"; });
            part.AddComponent<RangeDamageZone>(z => { z.status = status; z.damage = part == head ? 100 : 50; z.RootObject = figure; z.Sounds = new[] { GameSounds.Get("impact_rock") }; z.ParticleHit = Content.Effects.Effects.Impact(Content.Effects.Surface.Rock); });
        }
        return figure;
    }

    private static SceneNode SteelRagdoll()
    {
        var t = new SceneNode("SteelRagdoll");
        var trunk = t.CreateChild("Root");
        trunk.AddComponent<PhysicsBody>(b => b.Mass = 8f);
        trunk.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 0.8f, 0.1f); c.MaterialName = "Rock"; });
        Box(trunk, "Plate", new Vector3(0.5f, 0.8f, 0.05f), Steel, Vector3.Zero);
        Box(trunk, "Head", new Vector3(0.25f, 0.25f, 0.05f), Steel, new Vector3(0, 0.6f, 0));
        return t;
    }
}

/// <summary>Logs every hit of its stag board, head or body, so a practice shot can be read in the log.</summary>
public sealed class RangeHitLog : Component
{
    public Hit_Body? body;
    public Hit_Head? head;

    protected override void Update()
    {
        if (head is not null && head.headshoot)
        {
            Log.Line($"Range: head hit on {Node.Name} ({head.headname})");
            head.headshoot = false;
        }
        if (body is not null && body.bodyshoot)
        {
            Log.Line($"Range: body hit on {Node.Name} ({body.bodyname})");
            body.bodyshoot = false;
        }
    }
}

/// <summary>A zone of a steel figure: each hit takes hit points, pushing along the shot.</summary>
public sealed class RangeDamageZone : AS_BulletHiter
{
    public Status? status;
    public int damage = 50;

    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        AddAudio(hit.Point);
        if (status is not null && !status.Node.IsDestroyed) status.ApplyDamage(damage, bullet.Node.Forward * 4f);
        base.OnHit(hit, bullet);
    }
}

/// <summary>Keeps a steel figure on its spot: a new one stands there a while after the last fell.</summary>
public sealed class RangeRespawn : Component
{
    public float Delay = 6f;
    private SceneNode? figure;
    private float goneAt = -1f;

    protected override void Start() => figure = RangeTargets.SteelFigure(Scene!, Node);

    protected override void Update()
    {
        if (figure is not null && !figure.IsDestroyed) return;
        if (goneAt < 0f) goneAt = GameTime.Time;
        if (GameTime.Time - goneAt < Delay) return;
        figure = RangeTargets.SteelFigure(Scene!, Node);
        goneAt = -1f;
    }
}
