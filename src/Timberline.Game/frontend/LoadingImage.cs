using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Frontend;

[DumpStatics]
public sealed class LoadingImage : Component
{
    public static bool loadingstart;
}
