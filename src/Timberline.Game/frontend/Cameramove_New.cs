using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Frontend;

[DumpStatics]
public sealed class Cameramove_New : Component
{
    public static SceneNode? target;
}
