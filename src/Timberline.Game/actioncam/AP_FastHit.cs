using Timberline.Core.Scenes;

namespace Timberline.Game.ActionCam;

/// <summary>A quick cut to the front of the target at the hit, without slowing the clock.</summary>
public sealed class AP_FastHit : AS_ActionPreset
{
    public override void FirstDetected(SceneNode target, SceneNode bullet, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
        if (!InAction) ActionCam.ObjectTarget = target;
        base.FirstDetected(target, bullet, hiter);
    }

    public override void TargetHited(SceneNode target, SceneNode bullet, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
        ActionCam.ObjectTarget = target;
        LookAt(target);
        FrontView(target, hiter);
        Action(1f);
        base.TargetHited(target, bullet, hiter);
    }
}
