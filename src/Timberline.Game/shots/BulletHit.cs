using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Shots;

/// <summary>Catches physical projectiles tagged "Bullet": records the hit and removes the projectile.</summary>
[DumpStatics]
public sealed class BulletHit : Component
{
    public static bool hitbullet;

    protected override void Start() => hitbullet = false;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Node.Tag != "Bullet") return;
        hitbullet = true;
        Destroy(collision.Node);
    }
}
