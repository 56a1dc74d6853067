/*
 * Start creates the flakes as child nodes, and Update then moves, grows and fades them from one
 * shared age until the whole node is destroyed. Count, colours, Speed, Spread and Size are read
 * once in Start, so they must be set before it runs; Growth, Gravity, Life and Drag are read every
 * frame. All flakes share one static mesh.
 */
using System.Numerics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.Content.Effects;

/// <summary>
/// A short burst of small flakes (dust, splinters, snow, blood mist) thrown along the node's forward
/// axis, falling and fading, then removed. Each flake has its own material so it can fade alone.
/// </summary>
public sealed class ParticleBurst : Component
{
    public int Count = 10;
    public Color ColorA = Color.Hex("#8a7a5c");
    public Color ColorB = Color.Hex("#b3a27d");
    public float Speed = 3f;
    /// <summary>
    /// Weight of the random offset added to the forward axis. Below 1 the offset can't cancel that
    /// axis; 0.6 allows about 37 degrees of deviation.
    /// </summary>
    public float Spread = 0.6f;
    public float Size = 0.12f;
    /// <summary>
    /// Extra size gained by the end of life: 1.5 finishes at 2.5 times the starting size.
    /// </summary>
    public float Growth = 1.5f;
    public float Gravity = -3f;
    public float Life = 1.2f;
    public float Drag = 2f;

    private readonly List<(SceneNode node, Material mat, Vector3 velocity, float baseSize, Color color)> flakes = new();
    private float age;

    /// <summary>
    /// On low quality the integer division turns a Count of 14 into 4 flakes, with a floor of 2.
    /// </summary>
    protected override void Start()
    {
        // Effects are cosmetic: fewer flakes on low quality.
        int n = RenderSettings.Quality >= 1 ? Count : Math.Max(2, Count / 3);
        var fwd = Node.Forward;
        for (int i = 0; i < n; i++)
        {
            var dir = Vector3.Normalize(fwd + Rng.InsideUnitSphere * Spread);
            var color = Color.Lerp(ColorA, ColorB, Rng.Value);
            var mat = new Material("flake") { Color = color, Transparent = true, Unlit = false };
            var flake = Node.CreateChild("flake");
            flake.Rotation = Rotation * Quaternion.CreateFromYawPitchRoll(Rng.Range(0f, 6.28f), Rng.Range(0f, 6.28f), 0);
            float size = Size * Rng.Range(0.6f, 1.4f);
            flake.LocalScale = new Vector3(size);
            flake.AddComponent<MeshRenderer>(r => { r.Mesh = EffectMeshes.Flake; r.Material = mat; });
            flakes.Add((flake, mat, dir * Speed * Rng.Range(0.5f, 1.2f), size, color));
        }
    }

    protected override void Update()
    {
        float dt = GameTime.DeltaTime;
        age += dt;
        float k = Math.Clamp(age / Life, 0f, 1f);
        for (int i = 0; i < flakes.Count; i++)
        {
            var (node, mat, v, size, color) = flakes[i];
            v += new Vector3(0, Gravity, 0) * dt;
            // Clamped at zero so a long frame stops a flake instead of reversing it: with Drag 2,
            // a step of 0.6 would give -0.2.
            v *= MathF.Max(0f, 1f - Drag * dt);
            node.Position += v * dt;
            node.LocalScale = new Vector3(size * (1f + Growth * k));
            // Squared fade from the stored starting colour: halfway through, a quarter of the
            // alpha is left.
            mat.Color = color.WithAlpha(color.A * (1f - k) * (1f - k));
            // The tuple was copied out, so the new velocity is lost unless written back.
            flakes[i] = (node, mat, v, size, color);
        }
        if (age >= Life) Destroy(Node);
    }
}

/// <summary>Tiny shared meshes for effects.</summary>
public static class EffectMeshes
{
    /// <summary>A low octahedron: reads as a puff or a chip from any side.</summary>
    public static readonly Mesh Flake = MakeFlake();

    private static Mesh MakeFlake()
    {
        Vector3[] v = { new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1) };
        int[][] faces = { new[] { 0, 2, 4 }, new[] { 4, 2, 1 }, new[] { 1, 2, 5 }, new[] { 5, 2, 0 }, new[] { 4, 3, 0 }, new[] { 1, 3, 4 }, new[] { 5, 3, 1 }, new[] { 0, 3, 5 } };
        var pos = new List<Vector3>(); var nrm = new List<Vector3>();
        foreach (var f in faces)
        {
            // Halved so the mesh is one unit across and a flake's scale equals its width.
            var a = v[f[0]] * 0.5f; var b = v[f[1]] * 0.5f; var c = v[f[2]] * 0.5f;
            // Corner order in the face table makes this normal point outwards; swapping two
            // corners would flip it.
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            pos.AddRange(new[] { a, b, c });
            nrm.AddRange(new[] { n, n, n });
        }
        return new Mesh("flake") { Positions = pos.ToArray(), Normals = nrm.ToArray() }.Finish();
    }
}
