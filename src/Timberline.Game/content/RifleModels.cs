using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content.Animals;
using Timberline.Game.Content.Meshes;
using Timberline.Game.Content.Rifles;

namespace Timberline.Game.Content;

/// <summary>
/// First-person rifle models, slots 0..7 (slot 0 and 1 show the first rifle; 1..7 are the shop's rifles):
/// a tree with gloved hands, a <see cref="ClipPlayer"/> with "Idle", "Shoot", "Bolt" and "Reload",
/// and child nodes "Muzzle" (bullet and flash origin) and "CaseEject" (where cases leave).
/// The root is the eye: place it at the weapon camera's origin, looking along +Z (near clip about 0.05),
/// and the rifle shows at the lower right of the view. Its parts ("Gun", "Bolt", "Magazine", "HandR", "HandL") are direct children of the root.
/// </summary>
public static class RifleModels
{
    public const int Slots = 8;

    /// <summary>The root's place relative to the eye for the first-person view: the eye itself.</summary>
    public static System.Numerics.Vector3 ViewPosition => System.Numerics.Vector3.Zero;

    /// <summary>Where the rifle itself (the rear of its receiver) sits from the root; displays that show the rifle alone subtract it.</summary>
    public static System.Numerics.Vector3 GunOffset => RifleBuilder.GunOffset;

    private static readonly Dictionary<int, ModelTemplate> cache = new();
    private static readonly Material material = new("rifle") { IgnoreFog = true };

    /// <summary>The shop's rifle number a slot shows (slot 0 shows rifle 1).</summary>
    public static int RifleNumber(int slot) => Math.Clamp(slot, 1, 7);

    /// <summary>The model works a charging handle instead of a turning bolt.</summary>
    public static bool HasChargingHandle(int slot) => RifleDesigns.For(RifleNumber(slot)).ChargingHandle;

    public static SceneNode Create(int slot)
    {
        int number = RifleNumber(slot);
        var t = Template(number);
        var root = new SceneNode($"Rifle{slot}");
        foreach (var (name, mesh, position, rotation) in t.Parts)
        {
            var n = root.CreateChild(name);
            n.LocalPosition = position;
            n.LocalRotation = rotation;
            if (mesh.VertexCount > 0) n.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = t.Material; });
        }
        root.AddComponent<ClipPlayer>(p =>
        {
            foreach (var c in t.Clips) p.AddClip(new AnimationClip(c.Name, c.Length, c.Wrap, c.Tracks));
            p.DefaultClip = "Idle";
        });
        return root;
    }

    public static ModelTemplate Template(int number)
    {
        lock (cache)
        {
            if (cache.TryGetValue(number, out var t)) return t;
            t = RifleBuilder.Build(number, material);
            cache[number] = t;
            return t;
        }
    }

    /// <summary>Forgets the built templates (benchmarks time a cold start with it).</summary>
    public static void ClearCache() { lock (cache) cache.Clear(); }

    /// <summary>Draw calls of one rifle model (parts with a mesh).</summary>
    public static int DrawCalls(int slot) => Template(RifleNumber(slot)).Parts.Count(p => p.mesh.VertexCount > 0);

    private static Mesh? caseMesh, bulletMesh, tracerMesh, flashMesh;
    private static readonly Material caseMaterial = new("case") { IgnoreFog = true };
    private static readonly Material bulletMaterial = new("bullet") { Unlit = true, IgnoreFog = true };
    private static readonly Material tracerMaterial = new("tracer") { Unlit = true, Transparent = true, IgnoreFog = true, DoubleSided = true, Color = new Color(1f, 0.85f, 0.55f, 0.35f), Emission = new Color(0.6f, 0.45f, 0.2f) };
    private static readonly Material flashMaterial = new("muzzleflash") { Unlit = true, Transparent = true, IgnoreFog = true, DoubleSided = true, Emission = new Color(1f, 0.7f, 0.3f) };

    /// <summary>A spent case template: a brass case along +Z, about 7 cm long.</summary>
    public static SceneNode CreateCase()
    {
        caseMesh ??= BuildCase();
        var n = new SceneNode("Case");
        n.AddComponent<MeshRenderer>(r => { r.Mesh = caseMesh; r.Material = caseMaterial; });
        return n;
    }

    /// <summary>The bullet's look: a small bullet along +Z with a faint tracer streak behind it (child "Tracer").</summary>
    public static SceneNode CreateBulletVisual()
    {
        bulletMesh ??= BuildBullet();
        tracerMesh ??= BuildTracer();
        var n = new SceneNode("BulletVisual");
        n.AddComponent<MeshRenderer>(r => { r.Mesh = bulletMesh; r.Material = bulletMaterial; });
        var tr = n.CreateChild("Tracer");
        tr.AddComponent<MeshRenderer>(r => { r.Mesh = tracerMesh; r.Material = tracerMaterial; });
        return n;
    }

    /// <summary>A muzzle flash along +Z (place at "Muzzle", show for a frame or two), with a brief point light.</summary>
    public static SceneNode CreateMuzzleFlash()
    {
        flashMesh ??= BuildFlash();
        var n = new SceneNode("MuzzleFlash");
        n.AddComponent<MeshRenderer>(r => { r.Mesh = flashMesh; r.Material = flashMaterial; });
        n.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.75f, 0.4f); l.Intensity = 2f; l.Range = 8f; });
        return n;
    }

    private static Mesh BuildCase()
    {
        var g = new MeshBuilder();
        var brass = Color.Hex("#c9a04a");
        g.Lathe(new Vector3(0, 0, -0.035f), new Vector3(0, 0, 0.035f), new[]
        {
            new Vector2(0, 0.0068f), new Vector2(0.08f, 0.0068f), new Vector2(0.1f, 0.0058f), new Vector2(0.14f, 0.0066f),
            new Vector2(0.72f, 0.0062f), new Vector2(0.82f, 0.004f), new Vector2(1f, 0.0038f),
        }, brass, 8, true, Color.Hex("#8a6a2a"));
        return g.Build("case");
    }

    private static Mesh BuildBullet()
    {
        var g = new MeshBuilder();
        g.Lathe(new Vector3(0, 0, -0.02f), new Vector3(0, 0, 0.02f), new[]
        {
            new Vector2(0, 0.0042f), new Vector2(0.5f, 0.0042f), new Vector2(0.8f, 0.003f), new Vector2(1f, 0.0004f),
        }, Color.Hex("#c8783a"), 6);
        return g.Build("bullet");
    }

    private static Mesh BuildTracer()
    {
        var g = new MeshBuilder();
        // Two crossed fading cards 1.6 m long behind the bullet.
        var tip = Color.Hex("#fff0c0"); var tail = new Color(1f, 0.7f, 0.35f, 0.0f);
        for (int i = 0; i < 2; i++)
        {
            var side = i == 0 ? Vector3.UnitX : Vector3.UnitY;
            var a = side * 0.01f; var b = -side * 0.01f; var c = new Vector3(0, 0, -1.6f);
            g.Tri(a, b, c, tip);
        }
        var m = g.Build("tracer");
        // Fade along the streak: the far vertex is transparent.
        var cols = m.Colors;
        for (int i = 2; i < cols.Length; i += 3) cols[i] = tail.ToRgba32();
        return m.Finish();
    }

    private static Mesh BuildFlash()
    {
        var g = new MeshBuilder();
        var core = new Color(1f, 0.95f, 0.75f, 0.95f);
        var outer = new Color(1f, 0.6f, 0.2f, 0.6f);
        // A bright core cone and four petals: the star a brake throws sideways.
        g.Frustum(Vector3.Zero, new Vector3(0, 0, 0.18f), 0.03f, 0.0f, core, 6, false);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            g.Tri(Vector3.Zero + dir * 0.005f, new Vector3(0, 0, 0.05f), dir * 0.12f + new Vector3(0, 0, 0.03f), outer);
        }
        g.Ellipsoid(new Vector3(0, 0, 0.02f), new Vector3(0.035f, 0.035f, 0.03f), outer, 6, 4);
        return g.Build("muzzleflash");
    }
}
