using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Game.ActionCam;
using Timberline.Game.Content;

namespace Timberline.Game.Shots;

/// <summary>The bullet template each rifle copies when it fires.</summary>
public static class BulletTemplates
{
    /// <summary>
    /// Muzzle speeds of rifles 1..7 in units a second. Each template's mass is chosen to give its
    /// rifle's push this speed (v = ForceShoot x 0.02 / mass): better rifles still fly faster, and the
    /// fastest covers 16 units per physics step, inside the 20-unit look-ahead ray even while the
    /// clock speeds back up after slow motion. Over the bullet's 3-second life rifle 1 reaches about
    /// the 1000 units of its first ray and rifle 7 the 2500 of its own.
    /// </summary>
    private static readonly float[] Speeds = { 350, 400, 450, 525, 600, 700, 800 };

    /// <summary>The ignore-ray layer: the bullet's own rays and the camera floor rays pass it by.</summary>
    public const int Layer = 2;

    /// <summary>A bullet template (a node not in any scene) for rifle number 1..7.</summary>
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
        int i = Math.Clamp(rifle, 1, Speeds.Length) - 1;
        return AS_Bullet.RifleForceShoot[i] * AS_Bullet.PushStep / Speeds[i];
    }

    /// <summary>Muzzle speed of rifle 1..7's bullet, in units a second.</summary>
    public static float Speed(int rifle) => Speeds[Math.Clamp(rifle, 1, Speeds.Length) - 1];
}
