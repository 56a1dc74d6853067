using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Render;
using Timberline.Game.Content.Meshes;

namespace Timberline.Game.Content.Animals;

/// <summary>One rigid part of a model: its geometry in its own frame and where its pivot sits in its parent.</summary>
public sealed class RigPart
{
    public RigPart(string name, string? parent, Vector3 pivot)
    {
        Name = name; Parent = parent; Pivot = pivot;
    }

    public string Name { get; }
    public string? Parent { get; }

    /// <summary>Rest position of the pivot in the parent's frame (the root's frame for top parts).</summary>
    public Vector3 Pivot { get; }

    public MeshBuilder Geometry { get; } = new();
}

/// <summary>A pose: per part a rotation about its pivot and an offset of the pivot, both in the parent's frame.</summary>
public sealed class Pose
{
    private readonly Dictionary<string, (Quaternion rot, Vector3 offset)> parts = new();

    public Pose Rotate(string part, Quaternion rot)
    {
        var (r, o) = Get(part);
        parts[part] = (Quaternion.Normalize(rot * r), o);
        return this;
    }

    /// <summary>Rotation in degrees about the part's X (pitch: + swings a hanging leg backward), Y (yaw) and Z (roll).</summary>
    public Pose Rotate(string part, float pitch, float yaw = 0, float roll = 0) =>
        Rotate(part, Quaternion.CreateFromYawPitchRoll(yaw * Deg, pitch * Deg, roll * Deg));

    public Pose Move(string part, Vector3 offset)
    {
        var (r, o) = Get(part);
        parts[part] = (r, o + offset);
        return this;
    }

    public (Quaternion rot, Vector3 offset) Get(string part) => parts.TryGetValue(part, out var v) ? v : (Quaternion.Identity, Vector3.Zero);

    private const float Deg = MathF.PI / 180f;
}

/// <summary>A clip described as a pose function of normalised time, baked into keyframes.</summary>
public sealed record ClipRecipe(string Name, float Length, ClipWrap Wrap, int Keys, Func<float, Pose> PoseAt);

/// <summary>A model as built once: parts with merged meshes and the baked clips. Copies share all of it.</summary>
public sealed class ModelTemplate
{
    public required string Name { get; init; }
    public required IReadOnlyList<(string name, Mesh mesh, Vector3 position, Quaternion rotation)> Parts { get; init; }
    public required IReadOnlyList<AnimationClip> Clips { get; init; }
    public required Material Material { get; init; }
    public string? DefaultClip { get; init; }
}

/// <summary>
/// Builds a model template from parts and clip recipes. Parts nest for authoring, but the baked
/// tracks pose every part in the root's frame, so the node tree is flat (every part a direct child
/// of the root) and a part can be found by its plain name.
/// </summary>
public sealed class ModelRig
{
    private readonly List<RigPart> parts = new();

    public IReadOnlyList<RigPart> Parts => parts;

    public RigPart Add(string name, string? parent, Vector3 pivot)
    {
        if (parts.Any(p => p.Name == name)) throw new ArgumentException($"Part '{name}' is already in the rig.");
        if (parent is not null && parts.All(p => p.Name != parent)) throw new ArgumentException($"Parent '{parent}' of '{name}' comes first.");
        var part = new RigPart(name, parent, pivot);
        parts.Add(part);
        return part;
    }

    public RigPart this[string name] => parts.First(p => p.Name == name);

    /// <summary>Every part's pose in the root's frame for a pose (parents precede children).</summary>
    public (Vector3 pos, Quaternion rot)[] Solve(Pose pose)
    {
        var result = new (Vector3 pos, Quaternion rot)[parts.Count];
        var index = new Dictionary<string, int>();
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            index[p.Name] = i;
            var (r, o) = pose.Get(p.Name);
            var local = p.Pivot + o;
            if (p.Parent is null) result[i] = (local, r);
            else
            {
                var (pp, pr) = result[index[p.Parent]];
                result[i] = (pp + Vector3.Transform(local, pr), Quaternion.Normalize(pr * r));
            }
        }
        return result;
    }

    public ModelTemplate Build(string name, Material material, IEnumerable<ClipRecipe> recipes, string? defaultClip, Pose? restPose = null)
    {
        var rest = Solve(restPose ?? new Pose());
        var built = new List<(string, Mesh, Vector3, Quaternion)>();
        for (int i = 0; i < parts.Count; i++)
            built.Add((parts[i].Name, parts[i].Geometry.Build($"{name}.{parts[i].Name}"), rest[i].pos, rest[i].rot));
        var clips = new List<AnimationClip>();
        foreach (var recipe in recipes) clips.Add(Bake(recipe));
        return new ModelTemplate { Name = name, Parts = built, Clips = clips, Material = material, DefaultClip = defaultClip };
    }

    public AnimationClip Bake(ClipRecipe recipe)
    {
        int keys = Math.Max(2, recipe.Keys);
        var times = new float[keys];
        var rot = new Quaternion[parts.Count][];
        var pos = new Vector3[parts.Count][];
        for (int i = 0; i < parts.Count; i++) { rot[i] = new Quaternion[keys]; pos[i] = new Vector3[keys]; }
        for (int k = 0; k < keys; k++)
        {
            float u = k / (float)(keys - 1);
            times[k] = u * recipe.Length;
            var solved = Solve(recipe.PoseAt(u));
            for (int i = 0; i < parts.Count; i++)
            {
                // Keep neighbouring keys in one hemisphere so interpolation takes the short way.
                var q = solved[i].rot;
                if (k > 0 && Quaternion.Dot(q, rot[i][k - 1]) < 0) q = -q;
                rot[i][k] = q; pos[i][k] = solved[i].pos;
            }
        }
        var tracks = new List<ClipTrack>();
        for (int i = 0; i < parts.Count; i++) tracks.Add(new ClipTrack(parts[i].Name, times, rot[i], pos[i]));
        return new AnimationClip(recipe.Name, recipe.Length, recipe.Wrap, tracks);
    }
}
