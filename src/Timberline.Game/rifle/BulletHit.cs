/*
 * Holds one static flag; the component itself adds no behaviour.
 */
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Rifle;

[DumpStatics]
public sealed class BulletHit : Component
{
    public static bool hitbullet;
}
