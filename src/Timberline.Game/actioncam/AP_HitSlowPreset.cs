/*
 * Turns the camera to the target and keeps the deepest slow-down for the hit. TargetDetected makes
 * the cut in front and sets locked if no action is running; TargetHited reads that flag to avoid
 * cutting twice. Shoot clears it, so it must run before each shot's detections.
 */
using Timberline.Core.Scenes;

namespace Timberline.Game.ActionCam;

/// <summary>A cut in front of the target just before the hit, then a deep slow-down at the hit.</summary>
public sealed class AP_HitSlowPreset : AS_ActionPreset
{
    public bool locked;

    public override void Shoot(SceneNode bullet)
    {
        locked = false;
        base.Shoot(bullet);
    }

    public override void FirstDetected(SceneNode target, SceneNode bullet, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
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
            Slow(0.1f, 0.05f);
            Action(1f);
            locked = true;
        }
        base.TargetDetected(target, bullet, hiter);
    }

    public override void TargetHited(SceneNode target, SceneNode bullet, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
        ActionCam.ObjectTarget = target;
        // A running action keeps its view if TargetDetected placed it; if no action is running by
        // now, the else branch cuts to a side view whatever locked says.
        if (InAction)
        {
            Action(1.2f);
            Slow(0.01f, 0.034f);
            if (!locked)
            {
                LookAt(bullet);
                FrontView(target, hiter);
            }
        }
        else
        {
            LookAt(target);
            BulletSideView(bullet, target);
            Action(1.2f);
            Slow(0.01f, 0.034f);
        }
        base.TargetHited(target, bullet, hiter);
    }
}
