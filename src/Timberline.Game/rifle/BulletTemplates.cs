using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Game.Content;

namespace Timberline.Game.Rifle;

/// <summary>The bullet template each rifle copies when it fires.</summary>
public static class BulletTemplates
{
    /// <summary>
    /// Bullet mass. The push gives v = ForceShoot x 0.02 / Mass: 120 (rifle 1) to 800 (rifle 7) units a
    /// second, so the fastest covers 16 units per physics step, inside the 20-unit look-ahead ray even
    /// while the clock speeds back up after slow motion.
    /// </summary>
    public const float Mass = 0.05f;

    /// <summary>The ignore-ray layer: the bullet's own rays and the camera floor rays pass it by.</summary>
    public const int Layer = 2;

    /// <summary>A bullet template (a node not in any scene) for rifle number 1..7.</summary>
    public static SceneNode Create(int rifle)
    {
        var root = new SceneNode($"Bullet{rifle}") { Tag = "Bullet", Layer = Layer };
        // No gravity: at these speeds rifle 1 would drop 30 units over 300, and the rays run straight.
        root.AddComponent<PhysicsBody>(b => { b.Mass = Mass; b.UseGravity = false; b.FreezeRotation = true; b.Drag = 0f; b.AngularDrag = 0f; });
        var visual = RifleModels.CreateBulletVisual();
        visual.Layer = Layer;
        visual.SetParent(root, worldPositionStays: false);
        root.AddComponent<AS_Bullet>(a =>
        {
            a.ApplyRifle(rifle);
            a.ParticleHit = ImpactEffects.Dust;
        });
        return root;
    }

    /// <summary>Muzzle speed of rifle 1..7's bullet, in units a second.</summary>
    public static float Speed(int rifle)
    {
        var a = new AS_Bullet();
        a.ApplyRifle(rifle);
        return a.ForceShoot * AS_Bullet.PushStep / Mass;
    }
}
