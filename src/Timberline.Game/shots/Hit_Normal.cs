using Timberline.Core.Physics;
using Timberline.Game.ActionCam;

namespace Timberline.Game.Shots;

/// <summary>Any other shootable thing: a hit only plays its impact sound (the bullet adds the effects).</summary>
public class Hit_Normal : AS_BulletHiter
{
    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        AddAudio(hit.Point);
        base.OnHit(hit, bullet);
    }
}
