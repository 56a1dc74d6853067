using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Frontend;

[DumpStatics]
public sealed class RCCCarChange : Component
{
    public static RCCCarChange? instence;
}
