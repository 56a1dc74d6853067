using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Game.Content;

/// <summary>
/// First-person rifle models, slots 0..7 (slot 0 and 1 show the first rifle; 1..7 are the shop's rifles):
/// a tree with gloved hands, a <see cref="ClipPlayer"/> with "Idle", "Shoot", "Bolt" and "Reload",
/// and child nodes "Muzzle" (bullet and flash origin) and "CaseEject" (where cases leave).
/// (Placeholder until the kit lands.)
/// </summary>
public static class RifleModels
{
    public const int Slots = 8;

    public static SceneNode Create(int slot)
    {
        var root = new SceneNode($"Rifle{slot}");
        var stock = root.CreateChild("Stock");
        stock.LocalScale = new Vector3(0.05f, 0.08f, 0.9f);
        stock.AddComponent<MeshRenderer>(r => { r.Mesh = Placeholder.Cube; r.Material = Placeholder.Material; });
        root.CreateChild("Muzzle").LocalPosition = new Vector3(0, 0.03f, 0.5f);
        root.CreateChild("CaseEject").LocalPosition = new Vector3(0.03f, 0.03f, 0.05f);
        root.AddComponent<ClipPlayer>();
        return root;
    }

    /// <summary>A spent case template (small, with its own mesh).</summary>
    public static SceneNode CreateCase()
    {
        var n = new SceneNode("Case");
        n.LocalScale = new Vector3(0.01f, 0.01f, 0.05f);
        n.AddComponent<MeshRenderer>(r => { r.Mesh = Placeholder.Cube; r.Material = Placeholder.Material; });
        return n;
    }

    /// <summary>The bullet's look: a small body with a faint tracer.</summary>
    public static SceneNode CreateBulletVisual()
    {
        var n = new SceneNode("BulletVisual");
        n.LocalScale = new Vector3(0.02f, 0.02f, 0.6f);
        n.AddComponent<MeshRenderer>(r => { r.Mesh = Placeholder.Cube; r.Material = new Material("tracer") { Unlit = true, Color = new Color(1f, 0.9f, 0.6f, 0.6f), Transparent = true }; });
        return n;
    }
}
