/*
 * Slows the clock and watches a bullet arrive from in front of its target. AS_Bullet calls Shoot
 * first, then the other methods as its rays meet zones, and each steers the shared
 * AS_ActionCamera. The base calls set the Detected and HitTarget flags that later steps read.
 */
using Timberline.Core.Scenes;

namespace Timberline.Game.ActionCam;

/// <summary>A long slow approach watched from in front of the target.</summary>
public sealed class AP_SlowHitPreset : AS_ActionPreset
{
    /// <summary>
    /// True once TargetDetected has framed this bullet; Shoot resets it because the preset
    /// component serves many bullets.
    /// </summary>
    public bool locked;

    public override void Shoot(SceneNode bullet)
    {
        locked = false;
        base.Shoot(bullet);
    }

    public override void FirstDetected(SceneNode target, SceneNode bullet, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
        // Runs per zone on the first ray, so the last one wins; a shot already running keeps its
        // target.
        if (!InAction) ActionCam.ObjectTarget = target;
        base.FirstDetected(target, bullet, hiter);
    }

    public override void TargetDetected(SceneNode target, SceneNode bullet, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
        if (!InAction)
        {
            ActionCam.ObjectTarget = target;
            LookAt(bullet);
            FrontView(target, hiter);
            locked = true;
            Slow(0.1f, 1f);
            Action(1f);
        }
        base.TargetDetected(target, bullet, hiter);
    }

    public override void TargetHited(SceneNode target, SceneNode bullet, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
        ActionCam.ObjectTarget = target;
        if (ActionCam.Detected)
        {
            Slow(0.1f, 0.05f);
            Action(1f);
            // Still unframed when an earlier shot was running at detection, so the front view is
            // set now.
            if (!locked)
            {
                LookAt(bullet);
                FrontView(target, hiter);
            }
        }
        else
        {
            // No ray announced this zone before the hit, so the camera cuts to the bullet's side,
            // with time heading for 0.01 instead of 0.1.
            LookAt(target);
            BulletSideView(bullet, target);
            Action(1.5f);
            Slow(0.01f, 0.05f);
        }
        base.TargetHited(target, bullet, hiter);
    }
}
