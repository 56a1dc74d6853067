using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Game.ActionCam;
using Timberline.Game.Level;

namespace Timberline.Game.Shots;

/// <summary>A hit-point receiver that swaps its target for a ragdoll copy when it dies.</summary>
public sealed class Status : Component
{
    /// <summary>Ragdoll versions of the target (templates).</summary>
    public SceneNode[] deadbody = Array.Empty<SceneNode>();
    public string deadbodyRootName = "Root";
    public SoundClip[]? hitsound;
    public int hp = 100;
    /// <summary>Impulse of the last damage; the ragdoll's root flies off with it.</summary>
    public Vector3 velositydamage;
    public SceneNode? loadingText;
    public AS_ActionCamera? actioncam;

    public void ApplyDamage(int damage, Vector3 velosity)
    {
        velositydamage = velosity;
        hp -= damage;
        if (hp <= 0) Dead(Rng.Range(0, deadbody.Length));
    }

    public void ApplyDamage(int damage, Vector3 velosity, int deadIndex)
    {
        velositydamage = velosity;
        hp -= damage;
        if (hp <= 0) Dead(deadIndex);
    }

    public void Dead(int index)
    {
        // No ragdoll for this index: the target lives on until a valid one is asked for.
        if (deadbody is null || index < 0 || index >= deadbody.Length || deadbody[index] is null) return;
        var scene = Scene;
        if (scene is null) return;
        var copy = scene.Instantiate(deadbody[index], Node.Position, Node.Rotation);
        actioncam = scene.FindObjectOfType<AS_ActionCamera>();
        if (actioncam is not null) actioncam.ObjectTarget = copy;
        CopyTransformsRecurse(Node, copy);
        GUI_Score.score += 1;
        scene.Destroy(copy, 5f);
        scene.Destroy(Node);
    }

    /// <summary>The ragdoll takes over the target's pose bone by bone; its root gets the shot's impulse.</summary>
    public void CopyTransformsRecurse(SceneNode src, SceneNode dst)
    {
        dst.Position = src.Position;
        dst.Rotation = src.Rotation;
        var srcBody = src.GetComponent<PhysicsBody>();
        var dstBody = dst.GetComponent<PhysicsBody>();
        if (srcBody is not null && dstBody is not null) dstBody.Velocity = srcBody.Velocity;
        if (actioncam is not null && actioncam.ObjectTargetRoot == Node && dst.Name == deadbodyRootName) actioncam.ObjectTarget = dst;
        if (dst.Name == deadbodyRootName && dstBody is not null) dstBody.AddForce(velositydamage, ForceMode.Impulse);
        foreach (var child in dst.Children.ToArray())
        {
            var partner = src.Find(child.Name);
            if (partner is not null && partner.Parent == src) CopyTransformsRecurse(partner, child);
        }
    }

    public void PlayGame() => SceneManager.LoadScene("Game");
}
