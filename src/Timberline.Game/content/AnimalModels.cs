using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Game.Content;

/// <summary>
/// Animal models: a template node tree of named rigid parts with a <see cref="ClipPlayer"/> holding
/// the species' clips. The root is named after the species; parts include "Body" (torso) and "Head".
/// Copy a template with Instantiate or <see cref="Create"/>. (Placeholder boxes until the kit lands.)
/// </summary>
public static class AnimalModels
{
    /// <summary>A fresh model tree (not in any scene) for the species.</summary>
    public static SceneNode Create(Species species, Coat coat = Coat.Normal)
    {
        var root = new SceneNode(species.ToString());
        var body = root.CreateChild("Body");
        body.LocalPosition = new Vector3(0, 1, 0);
        body.AddComponent<MeshRenderer>(r => { r.Mesh = Placeholder.Cube; r.Material = Placeholder.Material; });
        var head = root.CreateChild("Head");
        head.LocalPosition = new Vector3(0, 1.4f, 0.8f);
        root.AddComponent<ClipPlayer>();
        return root;
    }

    /// <summary>Shoulder height in metres (for placing zones and cameras).</summary>
    public static float ShoulderHeight(Species species) => species switch
    {
        Species.Stag => 1.3f, Species.Rabbit => 0.25f, Species.Wolf => 0.8f, Species.Boar => 0.9f,
        Species.Eagle => 0.5f, Species.Duck => 0.35f, Species.Lion => 1.1f, Species.Bear => 1.4f, _ => 1f,
    };
}

/// <summary>Placeholder geometry shared until the real kit replaces it.</summary>
internal static class Placeholder
{
    public static readonly Mesh Cube = MakeCube();
    public static readonly Material Material = new("placeholder") { Color = Color.Gray };

    private static Mesh MakeCube()
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>();
        Vector3[] n = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var f in n)
        {
            var u = MathF.Abs(f.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(f, u);
            Vector3 c = f * 0.5f;
            Vector3 a = c - u * 0.5f - v * 0.5f, b = c + u * 0.5f - v * 0.5f, cc = c + u * 0.5f + v * 0.5f, d = c - u * 0.5f + v * 0.5f;
            pos.AddRange(new[] { a, b, cc, a, cc, d });
            for (int i = 0; i < 6; i++) nrm.Add(f);
        }
        return new Mesh("cube") { Positions = pos.ToArray(), Normals = nrm.ToArray() }.Finish();
    }
}
