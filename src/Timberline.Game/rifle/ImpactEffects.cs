using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Content;

namespace Timberline.Game.Rifle;

/// <summary>
/// Impact puffs the bullets and zones copy at hit points, and the surface sounds of misses.
/// Templates are built once and shared (copies never change them).
/// </summary>
public static class ImpactEffects
{
    private static SceneNode? dust, flesh, splinters;

    /// <summary>Grey-brown dust for ground, rock and anything without a zone.</summary>
    public static SceneNode Dust => dust ??= Puff("ImpactDust", new Color(0.55f, 0.5f, 0.42f, 0.8f));

    /// <summary>A dark red puff for animal zones.</summary>
    public static SceneNode Flesh => flesh ??= Puff("ImpactFlesh", new Color(0.5f, 0.05f, 0.04f, 0.85f));

    /// <summary>Light chips for wooden props and posts.</summary>
    public static SceneNode Splinters => splinters ??= Puff("ImpactWood", new Color(0.75f, 0.62f, 0.42f, 0.85f));

    /// <summary>Seconds an effect copy lives.</summary>
    public const float Life = 5f;

    /// <summary>Copies an effect at the hit: facing the surface on terrain, along the shot elsewhere; removed after 5 s.</summary>
    public static SceneNode? Spawn(SceneNode template, RaycastHit hit, bool terrain, Vector3 bulletForward)
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return null;
        var facing = terrain ? hit.Normal : bulletForward;
        var rot = facing.LengthSquared() > 1e-8f ? MathX.LookRotation(facing, MathF.Abs(facing.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY) : Quaternion.Identity;
        var copy = scene.Instantiate(template, hit.Point, rot);
        scene.Destroy(copy, Life);
        return copy;
    }

    /// <summary>Sound name for a surface: by the collider's material, terrain counting as ground.</summary>
    public static string SurfaceSound(RaycastHit hit)
    {
        var m = hit.Collider?.MaterialName ?? "";
        if (m.Equals("Wood", StringComparison.OrdinalIgnoreCase)) return "impact_wood";
        if (m.Equals("Rock", StringComparison.OrdinalIgnoreCase) || m.Equals("Stone", StringComparison.OrdinalIgnoreCase)) return "impact_rock";
        if (m.Equals("Flesh", StringComparison.OrdinalIgnoreCase)) return "impact_flesh";
        return "impact_ground";
    }

    /// <summary>The miss sound at the hit point (pitch follows the clock, like a zone's impact sound).</summary>
    public static void PlaySurface(RaycastHit hit)
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return;
        var n = scene.CreateNode("SoundHit");
        n.Position = hit.Point;
        var source = n.AddComponent<SoundSource>();
        n.AddComponent<AS_SoundOnHit>(s => { s.audiosource = source; s.Sounds = new[] { GameSounds.Get(SurfaceSound(hit)) }; });
        scene.Destroy(n, 3f);
    }

    private static SceneNode Puff(string name, Color color)
    {
        var root = new SceneNode(name);
        var material = new Material(name) { Color = color, Transparent = true, Unlit = true };
        for (int i = 0; i < 5; i++)
        {
            var bit = root.CreateChild("Bit" + i);
            // A small fan of bits thrown back along the facing (+Z).
            float a = i * 72f * MathX.Deg2Rad;
            bit.LocalPosition = new Vector3(MathF.Cos(a) * 0.05f, MathF.Sin(a) * 0.05f, 0.05f);
            bit.LocalScale = new Vector3(0.06f);
            bit.AddComponent<MeshRenderer>(r => { r.Mesh = Placeholder.Cube; r.Material = material; });
        }
        root.AddComponent<ImpactPuff>();
        return root;
    }
}

/// <summary>Spreads a puff's bits out and shrinks them away over its short life.</summary>
public sealed class ImpactPuff : Component
{
    public float Duration = 0.6f;
    public float Spread = 0.8f;
    private float age;
    private Vector3[] start = Array.Empty<Vector3>();

    protected override void Start()
    {
        start = Node.Children.Select(c => c.LocalPosition).ToArray();
    }

    protected override void Update()
    {
        age += GameTime.DeltaTime;
        float t = Math.Clamp(age / Duration, 0f, 1f);
        var kids = Node.Children;
        for (int i = 0; i < kids.Count && i < start.Length; i++)
        {
            var dir = MathX.SafeNormalize(start[i]);
            kids[i].LocalPosition = start[i] + dir * Spread * t;
            kids[i].LocalScale = new Vector3(0.06f + 0.12f * t) * (1f - t * t);
            var r = kids[i].GetComponent<MeshRenderer>();
            if (r is not null) r.Visible = t < 1f;
        }
    }
}
