/*
 * Steers the action camera through a shot in stages: FirstDetected attaches it to the bullet,
 * TargetDetected turns it to the target, and TargetHited frames the hit and lets the bullet go.
 * The locked flag links the stages: set when this preset starts the ride, it lets the later ones
 * extend that ride instead of cutting to a new view. Without an ActionCam these three return
 * before reaching the base method.
 */
using Timberline.Core.Scenes;

namespace Timberline.Game.ActionCam;

/// <summary>The camera rides along with the bullet and swings to the target.</summary>
public sealed class AP_BulletFollowPreset : AS_ActionPreset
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
        // Stays false when an action is already running, so the later stages take their cutting
        // branch.
        locked = false;
        if (!InAction)
        {
            ActionCam.ObjectTarget = bullet;
            ActionCam.ObjectFollowing = bullet;
            ActionCam.PositionOffset = 2f * (bullet.Right + bullet.Up);
            LookAt(bullet);
            ActionCam.Node.Position = TerrainFloor(bullet.Position);
            Action(1f);
            Slow(0.3f, 0.5f);
            ActionCam.FollowingReduceMult = 30f;
            ActionCam.FollowingMult = 20f;
            locked = true;
        }
        base.FirstDetected(target, bullet, hiter);
    }

    public override void TargetDetected(SceneNode target, SceneNode bullet, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
        // A ride started here must also still be Following; otherwise the camera is placed afresh
        // in front of the target.
        if (locked && Following)
        {
            ActionCam.ObjectTarget = target;
            ActionCam.FollowingReduceMult = 80f;
            ActionCam.FollowingMult = 100f;
            Slow(0.3f, 0.2f);
            Action(2f);
        }
        else
        {
            ActionCam.ObjectTarget = target;
            LookAt(bullet);
            FrontView(target, hiter);
            Slow(0.1f, 0.05f);
            Action(2f);
        }
        base.TargetDetected(target, bullet, hiter);
    }

    public override void TargetHited(SceneNode target, SceneNode bullet, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
        ActionCam.ObjectTarget = target;
        if (locked && Following)
        {
            Action(0.2f);
            Slow(0.1f, 0.2f);
        }
        else
        {
            LookAt(target);
            BulletSideView(bullet, target);
            Action(1.2f);
            Slow(0.01f, 0.034f);
        }
        // Ends the ride whichever branch ran; ObjectTarget stays on the target.
        ActionCam.ObjectFollowing = null;
        base.TargetHited(target, bullet, hiter);
    }
}
