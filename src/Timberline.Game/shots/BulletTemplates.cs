using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Game.ActionCam;
using Timberline.Game.Content;
using Timberline.Game.Rifle;

namespace Timberline.Game.Shots;

/// <summary>The bullet template each rifle copies when it fires.</summary>
public static class BulletTemplates
{
    /// <summary>The ignore-ray layer: the bullet's own rays and the camera floor rays pass it by.</summary>
    public const int Layer = 2;

    /// <summary>A bullet template (a node not in any scene) for rifle number 1..7; its mass gives the rifle's push its muzzle speed (v = ForceShoot x 0.02 / mass).</summary>
    public static SceneNode Create(int rifle)
    {
        var root = new SceneNode($"Bullet{rifle}") { Tag = "Bullet", Layer = Layer };
        // No gravity: the rays run straight along the flight, and the scope's centre is where it lands.
        root.AddComponent<PhysicsBody>(b => { b.Mass = Mass(rifle); b.UseGravity = false; b.FreezeRotation = true; b.Drag = 0f; b.AngularDrag = 0f; });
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

    /// <summary>Mass of rifle 1..7's bullet (other numbers get the heaviest, slowest-safe one).</summary>
    public static float Mass(int rifle)
    {
        var r = RifleTable.Of(Math.Clamp(rifle, 1, RifleTable.Count));
        return r.ForceShoot * AS_Bullet.PushStep / r.MuzzleSpeed;
    }

    /// <summary>Muzzle speed of rifle 1..7's bullet, in units a second.</summary>
    public static float Speed(int rifle) => RifleTable.Of(Math.Clamp(rifle, 1, RifleTable.Count)).MuzzleSpeed;
}
