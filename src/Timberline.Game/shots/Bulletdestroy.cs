using Timberline.Core.Scenes;

namespace Timberline.Game.Shots;

/// <summary>Removes physical projectiles tagged "Bullet" that collide with its node.</summary>
public sealed class Bulletdestroy : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Node.Tag == "Bullet") Destroy(collision.Node);
    }
}
